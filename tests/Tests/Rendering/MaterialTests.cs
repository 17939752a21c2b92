/*
 * Exercises materials from plain property storage up to loading through the asset store. Values
 * are written by name and read back by name, by numeric id or through the color shorthand, and
 * drawColor is checked as the colour resolved from _Color and _MainColor. Renderers are then used
 * to separate the shared instance from a private copy. The JSON cases cover a good definition, a
 * broken one that falls back to Lit, and a shipped asset referenced from a template.
 */
using Platform;

namespace Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void NamedPropertiesGetAndSet()
    {
        var m = new Material("Lit");
        // Asked before anything is set, so that the later True shows the write itself created the
        // property.
        Assert.False(m.HasProperty("_RimColor"));
        Assert.Equal(Color.white, m.color);                   // an unset main colour reads white
        m.SetColor("_RimColor", new Color(1, 0, 0, 0.5f));
        m.SetFloat("_Ratio", 0.25f);
        m.color = Color.blue;
        Assert.True(m.HasProperty("_RimColor"));
        Assert.Equal(new Color(1, 0, 0, 0.5f), m.GetColor("_RimColor"));
        Assert.Equal(0.25f, m.GetFloat("_Ratio"));
        Assert.Equal(Color.blue, m.GetColor("_Color"));
        // The id from PropertyToID reaches the same slot as the name.
        Assert.Equal(Color.blue, m.GetColor(Shader.PropertyToID("_Color")));
        // The version has to differ after a write, which lets a holder of the old number notice
        // the change. Only inequality is asserted, not a step of one.
        int v = m.version;
        m.SetColor("_FogColor", Color.gray);
        Assert.NotEqual(v, m.version);
    }

    [Fact]
    public void ColorFallsBackToMainColorForWallMaterials()
    {
        var m = new Material("Lit");
        // Only _MainColor is set here, so color has to look past the missing _Color instead of
        // returning its white default.
        m.SetColor("_MainColor", Color.green);
        Assert.Equal(Color.green, m.color);
    }

    [Fact]
    public void TheLitColourIsWhicheverMainColourWasSetLast()
    {
        // Theme materials carry both "color" and "_MainColor"; the theme recolours one of them.
        var m = Material.Parse("Materials/Walls", """{ "shader": "Lit", "color": "#ff0000", "colors": { "_MainColor": "#ff0000" } }""");
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 1), m.drawColor);
        // Both properties are present from here on, so a fixed preference for either one would
        // fail one of the next two checks.
        m.SetColor("_MainColor", Color.green);
        Assert.Equal(new System.Numerics.Vector4(0, 1, 0, 1), m.drawColor);
        m.SetColor("_Color", Color.blue);
        Assert.Equal(new System.Numerics.Vector4(0, 0, 1, 1), m.drawColor);
        // The copy holds green in _MainColor and blue in _Color; it draws blue only if the record
        // of which was set last is copied too.
        Assert.Equal(new System.Numerics.Vector4(0, 0, 1, 1), new Material(m).drawColor);
        Assert.Equal(System.Numerics.Vector4.One, new Material("Lit").drawColor);
    }

    [Fact]
    public void RendererMaterialIsItsOwnCopyWhileSharedMaterialIsShared()
    {
        using var t = new TestHost();
        var shared = new Material("Lit");
        shared.SetColor("_Color", Color.red);
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        a.material!.SetColor("_Color", Color.blue);           // copy on first read
        Assert.Equal(Color.red, shared.GetColor("_Color"));
        // Reading a's material must not disturb the other renderer, which still points at the
        // shared instance.
        Assert.Same(shared, b.sharedMaterial);
        Assert.Same(a.material, a.material);                  // the copy is made once
        shared.SetColor("_TopColor", Color.yellow);           // theme recolouring the shared one
        Assert.Equal(Color.yellow, b.sharedMaterial!.GetColor("_TopColor"));
    }

    [Fact]
    public void MaterialAssetsLoadAndABadOneLogsAndFallsBack()
    {
        // Covers both colour notations: a hex string and an array of three numbers, each without
        // alpha, which then reads as 1.
        var m = Material.Parse("Materials/Test", """
            { "shader": "Gradient", "colors": { "_TopColor": "#ff0000", "_BottomColor": [0, 0, 1] }, "floats": { "_Ratio": 0.3 }, "renderQueue": 1000 }
            """);
        Assert.Equal("Gradient", m.shader.name);
        Assert.Equal(new Color(1, 0, 0, 1), m.GetColor("_TopColor"));
        Assert.Equal(new Color(0, 0, 1, 1), m.GetColor("_BottomColor"));
        Assert.Equal(0.3f, m.GetFloat("_Ratio"), 5);
        // A render queue of 1000 does not count as transparent.
        Assert.False(m.isTransparent);

        using var log = new LogCapture();
        // The JSON stops after the colon. Parse reports the material by the name passed in and
        // still returns a usable Lit material, so callers get no exception and no null.
        var bad = Material.Parse("Materials/Broken", "{ \"shader\": ");
        Assert.True(log.Contains("ERROR: material \"Materials/Broken\""));
        Assert.Equal("Lit", bad.shader.name);
    }

    [Fact]
    public void ShippedMaterialsLoadThroughTheAssetStore()
    {
        using var t = new TestHost();
        var sky = AssetStore.Load<Material>("Materials/Sky");
        Assert.NotNull(sky);
        Assert.True(sky!.HasProperty("_TopColor") && sky.HasProperty("_BottomColor") && sky.HasProperty("_Ratio"));
        var tpl = Template.FromJson("""
            { "components": [ { "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer", "material": {"asset": "Materials/Sky"} } ] }
            """);
        var go = Platform.Object.Instantiate(tpl);
        // Reference equality shows that the asset path in a template resolves to the instance
        // already loaded, not to a second parse of it.
        Assert.Same(sky, go.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Cube), go.GetComponent<MeshFilter>()!.sharedMesh);
        // Passing the joined log as the message makes a failure print what went wrong while
        // loading.
        Assert.False(t.Log.Contains("ERROR"), string.Join("\n", t.Log.Lines));
    }
}
