using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>Sorting: a camera's renderers collected into the opaque list (by queue and program) and the blended one (far to near).</summary>
public sealed unsafe partial class SceneDrawer
{
    private struct Item
    {
        public object obj;
        public int kind;      // 0 mesh, 1 sprite, 2 line, 3 particles, 4 text
        public int layer;     // sorting layer index (blended) or queue (opaque)
        public int order;     // sorting order (blended) or program (opaque)
        public float dist;
    }

    private const int KMesh = 0, KSprite = 1, KLine = 2, KParticles = 3, KText = 4;

    private void Collect(RenderScene scene, int mask, Vector3 camPos, Vector3 camFwd)
    {
        _nOpaque = _nBlended = 0;
        var rs = scene.renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.enabled || !r.gameObject.activeInHierarchy || (mask & (1 << r.gameObject.layer)) == 0) continue;
            int kind = r switch { MeshRenderer => KMesh, SpriteRenderer => KSprite, LineRenderer => KLine, _ => -1 };
            if (kind < 0) continue;
            if (kind == KMesh)
            {
                var mr = (MeshRenderer)r;
                if (mr.filter?.sharedMesh == null) continue;
                if (mr.gameObject.GetComponent<TextMesh>() != null) continue; // the label draws itself
            }
            if (kind == KSprite && ((SpriteRenderer)r).sprite == null) continue;
            if (kind == KMesh && !r.isTransparent)
            {
                var m = r.sharedMaterial;
                Push(ref _opaque, ref _nOpaque, new Item { obj = r, kind = kind, layer = m?.renderQueue >= 0 ? m.renderQueue : 2000, order = ProgramIndex(m) });
            }
            else
                Push(ref _blended, ref _nBlended, new Item
                {
                    obj = r, kind = kind, layer = Renderer.SortingLayerIndex(r.sortingLayerName), order = r.sortingOrder,
                    dist = Vector3.Dot(r.sortPoint - camPos, camFwd),
                });
        }
        var ps = scene.particleSystems;
        for (int i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            if (p.particleCount == 0 || !p.gameObject.activeInHierarchy || (mask & (1 << p.gameObject.layer)) == 0) continue;
            Push(ref _blended, ref _nBlended, new Item
            {
                obj = p, kind = KParticles, layer = Renderer.SortingLayerIndex(p.sortingLayerName), order = p.sortingOrder,
                dist = Vector3.Dot(p.transform.position - camPos, camFwd),
            });
        }
        var ts = scene.texts;
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            if (!t.isVisible || string.IsNullOrEmpty(t.text) || (mask & (1 << t.gameObject.layer)) == 0) continue;
            Push(ref _blended, ref _nBlended, new Item
            {
                obj = t, kind = KText, layer = Renderer.SortingLayerIndex("Default"), order = t.sortingOrder,
                dist = Vector3.Dot(t.transform.position - camPos, camFwd),
            });
        }
        // Opaque: by queue, then program (fewer switches). Blended: layer, order, then far to near.
        for (int i = 1; i < _nOpaque; i++)
        {
            var c = _opaque[i];
            int j = i - 1;
            while (j >= 0 && (_opaque[j].layer > c.layer || (_opaque[j].layer == c.layer && _opaque[j].order > c.order))) { _opaque[j + 1] = _opaque[j]; j--; }
            _opaque[j + 1] = c;
        }
        for (int i = 1; i < _nBlended; i++)
        {
            var c = _blended[i];
            int j = i - 1;
            while (j >= 0 && BlendAfter(_blended[j], c)) { _blended[j + 1] = _blended[j]; j--; }
            _blended[j + 1] = c;
        }
    }

    private static bool BlendAfter(in Item a, in Item b) => DrawsAfter(a.layer, a.order, a.dist, b.layer, b.order, b.dist);

    /// <summary>
    /// Blended drawing order: whether A (sorting layer index, sorting order, distance along the view) is drawn after
    /// B, that is over it. Higher layers, then higher orders, then nearer things go on top.
    /// </summary>
    public static bool DrawsAfter(int layerA, int orderA, float distA, int layerB, int orderB, float distB) =>
        layerA != layerB ? layerA > layerB : orderA != orderB ? orderA > orderB : distA < distB;

    private int ProgramIndex(Material? m)
    {
        var p = ProgramFor(m);
        return ReferenceEquals(p, _gradient) ? 0 : ReferenceEquals(p, _lit) ? 1 : 2;
    }

    private static void Push(ref Item[] arr, ref int n, in Item it)
    {
        if (n == arr.Length) Array.Resize(ref arr, n * 2);
        arr[n++] = it;
    }
}
