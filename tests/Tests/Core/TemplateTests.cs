/*
 * Checks how JSON templates become live object trees: field values, references between objects,
 * nesting with overrides, and what happens when the JSON is wrong. Most tests parse a template,
 * instantiate it and read the result from Wiring, a component with one field for each kind of
 * value. Those needing template files use WithAssets, which points the static AssetStore at a
 * temporary folder for the length of the body. Broken input is expected to leave an error line and
 * a usable result or null, not an exception, so such tests announce the error text to TestHost
 * first.
 */
using System.Numerics;
using Platform;

namespace Tests.Core;

/// <summary>
/// Order matters: a template may give the member by number, and 2 must read as Sleepy.
/// </summary>
public enum Mood { Calm, Angry, Sleepy }

public class Wiring : Behaviour
{
    /// <summary>
    /// The same kind of JSON reference fills these three fields; the declared type decides whether
    /// the object, its transform or its Wiring component is bound.
    /// </summary>
    public GameObject? target;
    public Transform? targetTransform;
    public Wiring? peer;
    public List<Transform> nodes = new();
    /// <summary>
    /// Starts non-empty so that a test can tell a list emptied by the template from one left
    /// untouched.
    /// </summary>
    public int[] counts = { 1 };
    public Mood mood;
    public Mood moodByNumber;
    public Vector3 offset;
    public Color tint;
    public float speed = 1f;
    public Template? spawn;
    public string label = "";
    /// <summary>
    /// Stays -1 until Awake runs, so a component that never woke cannot pass for the first one.
    /// </summary>
    public int awakeOrder = -1;
    /// <summary>
    /// Shared by all instances and never reset here; a test that checks the order sets it to 0
    /// before instantiating.
    /// </summary>
    public static int AwakeCounter;
    // References must be bound before any Awake of the tree runs.
    public bool targetBoundAtAwake;

    protected override void Awake()
    {
        awakeOrder = AwakeCounter++;
        targetBoundAtAwake = target != null;
    }
}

public class TemplateTests
{
    /// <summary>
    /// Makes the name "Wiring" in the JSON resolve to the class in this assembly. xUnit creates the
    /// class anew for each test case, so the registration has to stand being repeated.
    /// </summary>
    public TemplateTests() => ComponentTypes.Register(typeof(TemplateTests).Assembly);

    /// <summary>Runs body with the asset store on a folder of the test's own holding these files, then puts it back.</summary>
    private static void WithAssets(TestHost t, (string file, string text)[] files, Action body)
    {
        var dir = Path.Combine(t.SaveDir, "assets");
        foreach (var (file, text) in files)
        {
            var path = Path.Combine(dir, file);
            // File names may contain folders, such as Pieces/Arm.json, which must exist before the
            // write.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        // The root is static, so it is put back even when the body throws. Clearing the cache with
        // it matters because tests reuse names: several cycle cases each load a different template
        // called A.
        var oldRoot = AssetStore.Root;
        AssetStore.Root = dir;
        try { body(); }
        finally { AssetStore.Root = oldRoot; AssetStore.ClearCache(); }
    }

    // Two branches hold children of the same name: a relative path must pick the one it names.
    private const string Tree = """
    {
      "name": "Root",
      "components": [ { "type": "Wiring", "label": "root",
          "target": {"ref": "Right/Item"}, "targetTransform": {"ref": "Left/Item"},
          "peer": {"ref": "Right/Item"},
          "nodes": [{"ref": "Left"}, {"ref": "Right"}, {"ref": ""}],
          "mood": "Angry", "moodByNumber": 2, "offset": [1, 2, 3], "tint": "#ff8000", "speed": 2.5 } ],
      "children": [
        { "name": "Left", "position": [0, 0, -1], "children": [ { "name": "Item" } ] },
        { "name": "Right", "position": [0, 0, 1], "rotation": [0, 90, 0],
          "children": [ { "name": "Item", "components": [ { "type": "Wiring", "label": "right item" } ] } ] }
      ]
    }
    """;

    [Fact]
    public void FieldsAndReferencesBindToTheObjectsTheyName()
    {
        using var t = new TestHost();
        var root = Object.Instantiate(Template.FromJson(Tree));
        var w = root.GetComponent<Wiring>()!;
        var left = root.transform.Find("Left")!;
        var right = root.transform.Find("Right")!;
        // Both branches hold an Item, so these two checks fail if a reference is looked up by its
        // last name instead of its whole path.
        Assert.Same(right.Find("Item")!.gameObject, w.target);
        Assert.Same(left.Find("Item"), w.targetTransform);
        Assert.Equal("right item", w.peer!.label);
        // The third node is an empty reference, which means the object the template starts from.
        Assert.Equal(new[] { left, right, root.transform }, w.nodes);
        Assert.Equal(Mood.Angry, w.mood);
        Assert.Equal(Mood.Sleepy, w.moodByNumber);
        Assert.Equal(new Vector3(1, 2, 3), w.offset);
        // The middle channel is hex 80, or 128 / 255 = 0.502, compared to two decimals.
        Assert.Equal(1f, w.tint.r, 3); Assert.Equal(0.502f, w.tint.g, 2); Assert.Equal(0f, w.tint.b, 3);
        Assert.Equal(2.5f, w.speed);
        Assert.Equal(new Vector3(0, 0, 1), right.localPosition);
        // Right/Item is built after the root, so this holds only if binding waits for the whole
        // tree and Awake comes after it.
        Assert.True(w.targetBoundAtAwake);
    }

    [Fact]
    public void InstancesAreIndependentAndPlacedWhereAsked()
    {
        using var t = new TestHost();
        var tpl = Template.FromJson(Tree);
        var parent = new GameObject("Holder");
        parent.transform.position = new Vector3(0, 5, 0);
        var a = Object.Instantiate(tpl, new Vector3(0, 1, 2), Quaternion.Identity, parent.transform);
        var b = Object.Instantiate(tpl);
        // Each copy must point into its own tree; a reference resolved once per template would
        // send both to the same Item.
        Assert.Same(a.transform.Find("Right/Item")!.gameObject, a.GetComponent<Wiring>()!.target);
        Assert.Same(b.transform.Find("Right/Item")!.gameObject, b.GetComponent<Wiring>()!.target);
        Assert.Same(parent.transform, a.transform.parent);
        // The position passed in is a world position: under a parent at height 5 the object still
        // ends at (0, 1, 2), so its local height is -4.
        Assert.Equal(new Vector3(0, 1, 2), a.transform.position);
    }

    [Fact]
    public void AwakeRunsInTreeOrderAfterTheWholeTreeIsBound()
    {
        using var t = new TestHost();
        Wiring.AwakeCounter = 0;
        var root = Object.Instantiate(Template.FromJson(Tree));
        var rootW = root.GetComponent<Wiring>()!;
        var itemW = root.transform.Find("Right/Item")!.GetComponent<Wiring>()!;
        // Only two objects carry a Wiring, so the parent takes 0 and the nested Item takes 1.
        Assert.Equal(0, rootW.awakeOrder);
        Assert.Equal(1, itemW.awakeOrder);
    }

    [Fact]
    public void UnknownTypesAndFieldsAreLoggedAndTheRestIsBuilt()
    {
        using var t = new TestHost();
        // The second argument of FromJson names the source in the error lines, which is what this
        // expectation matches.
        t.ExpectErrors("Tests/Broken");
        var tpl = Template.FromJson("""
        { "name": "Broken", "components": [
            { "type": "NoSuchComponent", "x": 1 },
            { "type": "Wiring", "nosuchfield": 3, "speed": 4, "mood": "Furious" } ],
          "children": [ { "name": "Kid" } ] }
        """, "Tests/Broken");
        var go = Object.Instantiate(tpl);
        var w = go.GetComponent<Wiring>()!;
        // The speed follows an unknown field in the JSON, so it shows that one bad entry does not
        // stop the fields after it.
        Assert.Equal(4f, w.speed);
        Assert.NotNull(go.transform.Find("Kid"));
        var errors = t.Log.Lines.Where(l => l.StartsWith("ERROR: ", StringComparison.Ordinal)).ToList();
        Assert.Contains(errors, l => l.Contains("NoSuchComponent") && l.Contains("Broken"));
        Assert.Contains(errors, l => l.Contains("nosuchfield"));
        Assert.Contains(errors, l => l.Contains("Furious"));
    }

    [Fact]
    public void FixedKeysOfTheWrongKindAreLoggedAndTheTreeStillWakes()
    {
        using var t = new TestHost();
        t.ExpectErrors("Tests/Odd");
        Wiring.AwakeCounter = 0;
        var go = Object.Instantiate(Template.FromJson("""
        { "name": "Odd", "active": "no", "layer": true,
          "components": [ { "type": "Wiring", "enabled": 1, "speed": 3 } ],
          "children": [ { "name": "Kid", "components": [ { "type": "Wiring" } ] } ] }
        """, "Tests/Odd"));
        var w = go.GetComponent<Wiring>()!;
        // A value of the wrong kind is ignored and the default stays: "no" does not deactivate the
        // object, and 1 is not taken as a boolean for enabled.
        Assert.True(go.activeSelf);
        Assert.True(w.enabled);
        Assert.Equal(3f, w.speed);
        Assert.Equal(0, w.awakeOrder);
        Assert.Equal(1, go.transform.Find("Kid")!.GetComponent<Wiring>()!.awakeOrder);
        // One line for each of active, layer and enabled; a second report of the same key would
        // break the count.
        Assert.Equal(3, t.Log.Lines.Count(l => l.StartsWith("ERROR: ", StringComparison.Ordinal) && l.Contains("Odd")));
    }

    [Fact]
    public void ANestedTemplateTakesItsOverrides()
    {
        using var t = new TestHost();
        WithAssets(t, [("Pieces/Arm.json", """
        { "name": "Arm", "components": [ { "type": "Wiring", "label": "arm", "target": {"ref": "Hand"} } ],
          "children": [ { "name": "Hand", "components": [ { "type": "Wiring", "label": "hand", "speed": 1 } ] } ] }
        """)], () =>
        {
            var go = Object.Instantiate(Template.FromJson("""
            { "name": "Body", "children": [
                { "template": "Pieces/Arm", "name": "LeftArm", "position": [0, 1, 0],
                  "overrides": [ { "path": "Hand", "type": "Wiring", "fields": { "speed": 9 } } ] },
                { "template": "Pieces/Arm", "name": "RightArm" } ] }
            """));
            // Finding the arms by these names shows that the name at the place of use replaces the
            // file's own "Arm".
            var left = go.transform.Find("LeftArm")!;
            var right = go.transform.Find("RightArm")!;
            Assert.Equal(new Vector3(0, 1, 0), left.localPosition);
            // The override path is relative to the nested template's root. It changes this copy
            // only: the left hand gets 9 while the right keeps the 1 from the file.
            Assert.Equal(9f, left.Find("Hand")!.GetComponent<Wiring>()!.speed);
            Assert.Equal(1f, right.Find("Hand")!.GetComponent<Wiring>()!.speed);
            // References inside the nested template resolve against its own root.
            Assert.Same(left.Find("Hand")!.gameObject, left.GetComponent<Wiring>()!.target);
            Assert.Same(right.Find("Hand")!.gameObject, right.GetComponent<Wiring>()!.target);
        });
    }

    [Fact]
    public void AMissingTemplateOrBadJsonIsLoggedNotThrown()
    {
        using var t = new TestHost();
        t.ExpectErrors("could not be read");
        // Runs before WithAssets, so the missing file is looked up under the normal asset root.
        Assert.Null(AssetStore.Load<Template>("No/Such/Template"));
        WithAssets(t, [
            ("Bad.json", "{ \"name\": "),
            ("Twice.json", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Wiring\", \"type\": \"Wiring\" } ] }")], () =>
        {
            Assert.Null(AssetStore.Load<Template>("Bad"));
            Assert.Contains(t.Log.Lines, l => l.StartsWith("ERROR: ", StringComparison.Ordinal) && l.Contains("Bad"));
            Assert.Null(AssetStore.Load<Template>("Twice"));   // a repeated key is a read error, not a crash later
            Assert.Contains(t.Log.Lines, l => l.StartsWith("ERROR: ", StringComparison.Ordinal) && l.Contains("Twice") && l.Contains("repeated"));
        });
    }

    /// <summary>
    /// An empty list and a list whose entries are not objects are treated alike: neither holds
    /// anything to build.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [] }""")]
    [InlineData("""{ "objects": [1, "two"] }""")]
    public void ATemplateWithoutObjectsIsLoggedAndGivesAnEmptyObject(string json)
    {
        using var t = new TestHost();
        t.ExpectErrors("template has no objects");
        WithAssets(t, [
            ("Hollow.json", json),
            ("Outer.json", """{ "name": "Outer", "children": [ { "template": "Hollow" } ] }""")], () =>
        {
            var direct = Object.Instantiate(AssetStore.Load<Template>("Hollow")!);
            // With no name to read from the JSON, the empty object takes the asset's name.
            Assert.Equal("Hollow", direct.name);
            Assert.True(direct.activeInHierarchy);
            var outer = Object.Instantiate(AssetStore.Load<Template>("Outer")!);
            // The hollow template still fills its place among the children, so the outer object
            // has one child, not none.
            Assert.Equal(1, outer.transform.childCount);
            Assert.Contains(t.Log.Lines, l => l.StartsWith("ERROR: ", StringComparison.Ordinal) && l.Contains("Hollow") && l.Contains("no objects"));
        });
    }

    /// <summary>
    /// Each row holds a label for the failure message and a flat array alternating file name and
    /// content.
    /// </summary>
    public static TheoryData<string, string[]> Cycles => new()
    {
        // A template nesting itself twice grew as 2^depth until memory ran out.
        { "itself, twice", new[] { "A.json", """{ "name": "A", "children": [ { "template": "A" }, { "template": "A" } ] }""" } },
        { "itself, as its root", new[] { "A.json", """{ "template": "A" }""" } },
        { "through another", new[] {
            "A.json", """{ "name": "A", "children": [ { "template": "B" } ] }""",
            "B.json", """{ "name": "B", "children": [ { "template": "A" }, { "template": "A" } ] }""" } },
        { "three deep", new[] {
            "A.json", """{ "name": "A", "children": [ { "template": "B" }, { "template": "B" } ] }""",
            "B.json", """{ "name": "B", "children": [ { "template": "C" }, { "template": "C" } ] }""",
            "C.json", """{ "name": "C", "children": [ { "template": "A" }, { "template": "A" } ] }""" } },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void ATemplateThatNestsItselfIsAnErrorTheMomentTheCycleIsSeen(string how, string[] files)
    {
        using var t = new TestHost();
        t.ExpectErrors("nests itself");
        // Turns the flat array into pairs: six strings give k = 0, 1, 2 and so the files at 0 and
        // 1, 2 and 3, 4 and 5.
        var pairs = Enumerable.Range(0, files.Length / 2).Select(k => (files[2 * k], files[2 * k + 1])).ToArray();
        WithAssets(t, pairs, () =>
        {
            var root = Object.Instantiate(AssetStore.Load<Template>("A")!);
            // Counts the object itself plus its whole subtree, so a lone root gives 1.
            int Count(Transform tr) => 1 + Enumerable.Range(0, tr.childCount).Sum(k => Count(tr.GetChild(k)));
            // The limit fits the widest case: A, two B and four C make 7, and if each of the eight
            // refused A references leaves an empty object the total is 15. One more round of
            // nesting would go past 16.
            Assert.True(Count(root.transform) <= 16, how + ": the tree kept growing");
            Assert.Contains(t.Log.Lines, l => l.StartsWith("ERROR: ", StringComparison.Ordinal) && l.Contains("nests itself"));
        });
    }

    [Fact]
    public void ListsWrittenAsNullReadAsEmptyAndReferencesAsAbsent()
    {
        using var t = new TestHost();
        var root = Object.Instantiate(Template.FromJson("""
        { "name": "Root", "components": [ { "type": "Wiring", "nodes": null, "counts": null, "target": null, "spawn": null } ] }
        """));
        var w = root.GetComponent<Wiring>()!;
        Assert.NotNull(w.nodes);
        Assert.Empty(w.nodes);
        Assert.NotNull(w.counts);
        // The field starts as { 1 }, so an empty array proves that null was applied as an empty
        // list and not skipped.
        Assert.Empty(w.counts);
        Assert.Null(w.target);
        Assert.Null(w.spawn);
    }
}
