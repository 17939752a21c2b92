using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Where the overlay's panels sit on the screen, in viewport fractions (0..1, origin bottom left), each at the
/// place its sliding pivot comes to rest when shown: what the gameplay camera must keep the course out of.
/// </summary>
public static class clSafeArea
{
    /// <summary>Texts at least this tall (world units a line) cover the course as a panel does: a title.</summary>
    public const float cTITLE_LINE_HEIGHT = 0.6f;
    /// <summary>A text's width per character, as a share of its line height.</summary>
    public const float cCHARACTER_WIDTH = 0.6f;

    /// <summary>Adds the viewport rectangle of every active title-sized text of the list.</summary>
    public static void mTitleRects(TextMesh[] texts, Camera menuCamera, List<Rect> rects)
    {
        for (int i = 0; i < texts.Length; i++)
        {
            var t = texts[i];
            if (t == null || !t.gameObject.activeInHierarchy || string.IsNullOrEmpty(t.text)) continue;
            var s = t.transform.lossyScale;
            float h = t.lineHeight * MathF.Abs(s.Y);
            if (h < cTITLE_LINE_HEIGHT) continue;
            var half = new Vector3(h * cCHARACTER_WIDTH * t.text.Length * 0.5f * MathF.Abs(s.X) / MathF.Max(1e-3f, MathF.Abs(s.Y)), h * 0.5f, 0f);
            var c = t.transform.position + ShowingShift(t.transform);
            var a = menuCamera.WorldToViewportPoint(c - half);
            var b = menuCamera.WorldToViewportPoint(c + half);
            rects.Add(new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
        }
    }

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
    /// The part of the screen the course may use, as insets from each edge: when every panel stands in the
    /// left part (a wide window's column), the rest to its right; otherwise the tallest band between panels.
    /// </summary>
    public static void mInsets(List<Rect> rects, out float left, out float right, out float top, out float bottom)
    {
        left = right = top = bottom = 0f;
        if (rects.Count == 0) return;
        float columnRight = 0f;
        bool column = true;
        for (int i = 0; i < rects.Count; i++)
        {
            if (rects[i].xMax > 0.5f) { column = false; break; }
            columnRight = MathF.Max(columnRight, rects[i].xMax);
        }
        if (column) { left = Math.Clamp(columnRight, 0f, 0.6f); return; }
        // The tallest gap between the panels' vertical extents (the screen's edges bound it).
        float bestLo = 0f, bestHi = 1f, best = -1f;
        for (int g = -1; g < rects.Count; g++)
        {
            float lo = g < 0 ? 0f : rects[g].yMax;
            if (lo < 0f || lo >= 1f) continue;
            float hi = 1f;
            bool covered = false;
            for (int i = 0; i < rects.Count; i++)
            {
                var r = rects[i];
                if (r.y <= lo && r.yMax > lo) { covered = true; break; }
                if (r.y >= lo && r.y < hi) hi = r.y;
            }
            if (covered) continue;
            if (hi - lo > best) { best = hi - lo; bestLo = lo; bestHi = hi; }
        }
        if (best <= 0f) return;
        bottom = Math.Clamp(bestLo, 0f, 0.8f);
        top = Math.Clamp(1f - bestHi, 0f, 0.8f);
    }
}
