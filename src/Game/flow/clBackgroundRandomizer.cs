/*
 * Fills a grid with copies of one decoration template on start, parented to its own transform. The
 * profile's level picks the template, while chance decides which cells are filled and at what
 * height.
 */
using System.Numerics;
using Platform;

namespace Game;

/// <summary>Scatters copies of a decoration template over a grid behind the course.</summary>
public class clBackgroundRandomizer : Behaviour
{
    public static clBackgroundRandomizer? instance;

    public List<Template> decorations = new();
    public int rowCount = 10;
    public int columnCount = 10;
    public float rowSpace = 10f;
    public float columnSpace = 10f;
    public Vector3 matrixOrig = new(-50f, -25f, -5f);

    protected override void Start()
    {
        instance = this;
        if (decorations.Count == 0) return;
        // The remainder wraps the level round the list: with 3 templates, level 7 gives index 1.
        int index = Math.Abs(clProfileLink.Level()) % decorations.Count;
        var template = decorations[index];
        if (template == null)
        {
            Debug.Log("WARNING: " + gameObject.name + ": no decoration template at index " + index);
            return;
        }
        for (int r = 0; r < rowCount; r++)
            for (int c = 0; c < columnCount; c++)
            {
                // About a quarter of the cells stay empty, so the default 10 by 10 grid gets
                // roughly 75 copies.
                if (Platform.Random.value >= 0.75f) continue;
                // The random height is added to matrixOrig.Y, so the default -25 spreads copies
                // from -125 to 25.
                var pos = matrixOrig + new Vector3(rowSpace * r, Platform.Random.Range(-100f, 50f), columnSpace * c);
                Instantiate(template, pos, Quaternion.Identity, transform);
            }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
