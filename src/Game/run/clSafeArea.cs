using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Where the overlay's panels sit on the screen, in viewport fractions (0..1, origin bottom left), each at the
/// place its sliding pivot comes to rest when shown: what the gameplay camera must keep the course out of.
/// </summary>
public static class clSafeArea
{
    /// <summary>Adds the viewport rectangle of every active panel of the list (found once, under a screen's root).</summary>
    public static void mPanelRects(clMenuPanel[] panels, Camera menuCamera, List<Rect> rects)
    {
        for (int i = 0; i < panels.Length; i++)
        {
            var p = panels[i];
            if (!p || !p.gameObject.activeInHierarchy) continue;
            var shift = ShowingShift(p.transform);
            var s = p.transform.lossyScale;
            var half = new Vector3(p.size.X * MathF.Abs(s.X), p.size.Y * MathF.Abs(s.Y), 0f) * 0.5f;
            var c = p.transform.position + shift;
            var a = menuCamera.WorldToViewportPoint(c - half);
            var b = menuCamera.WorldToViewportPoint(c + half);
            rects.Add(new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
        }
    }

    /// <summary>How far the panel still has to travel before its pivot stands at its showing position.</summary>
    private static Vector3 ShowingShift(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            var pos = x.GetComponent<clMenuPositionComponent>();
            if (!pos) continue;
            var local = x.localPosition;
            var target = new Vector3(pos!.pWorkingShowingPosition.X, pos.pWorkingShowingPosition.Y, local.Z);
            if (pos.pWorkingShowingPosition == Vector2.Zero && pos.showingPosition != Vector3.Zero)
                target = new Vector3(pos.showingPosition.X, pos.showingPosition.Y, local.Z);
            var d = target - local;
            if (x.parent != null) d = Vector3.TransformNormal(d, x.parent.localToWorldMatrix);
            return d;
        }
        return Vector3.Zero;
    }

    /// <summary>
    /// The bands of the screen the panels cover: from the top down to the lowest panel of the upper half, and
    /// from the bottom up to the highest panel of the lower half.
    /// </summary>
    public static void mInsets(List<Rect> rects, out float top, out float bottom)
    {
        top = 0f; bottom = 0f;
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (r.xMax < 0f || r.x > 1f) continue;
            float mid = r.y + r.height * 0.5f;
            if (mid >= 0.5f) top = MathF.Max(top, 1f - r.y);
            else bottom = MathF.Max(bottom, r.yMax);
        }
        top = Math.Clamp(top, 0f, 0.6f);
        bottom = Math.Clamp(bottom, 0f, 0.6f);
    }
}
