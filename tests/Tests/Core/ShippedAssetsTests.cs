using Platform;
using Tests.Flow;

namespace Tests.Core;

/// <summary>Every template and scene the game ships builds, wakes and runs its first frames without one error line.</summary>
public class ShippedAssetsTests
{
    // Animation clips and controllers and materials are JSON too, but not object templates.
    private static readonly string[] NotTemplates = { "Animations/", "Materials/" };

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        string root = AssetStore.Root;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string path = Path.GetRelativePath(root, file).Replace('\\', '/')[..^".json".Length];
            if (!NotTemplates.Any(p => path.StartsWith(p, StringComparison.Ordinal))) data.Add(path);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void BuildsAndRunsWithoutAnErrorLine(string path)
    {
        GameStateReset.All();
        try
        {
            using var t = new TestHost(); // fails the test on any error line
            // A screen is built by the menu manager under its menu camera, and the run's interface is drawn by
            // it too; on their own only the camera is missing.
            if (path.StartsWith("Menus/", StringComparison.Ordinal) || path is "Game/Engine" or "Game/Interface")
                t.ExpectErrors("Camera Found!");
            // A level is built by the run under its engine; on its own only references into the engine are missing.
            if (path.StartsWith("Levels/", StringComparison.Ordinal)) t.ExpectErrors("no object at \"/Engine/");
            var template = AssetStore.Load<Template>(path);
            Assert.NotNull(template);
            if (template!.IsScene) Assert.NotEmpty(t.Host.LoadScene(path["Scenes/".Length..]));
            else Platform.Object.Instantiate(template);
            t.Step(3);
            Assert.Empty(t.UnexpectedErrors());
        }
        finally { GameStateReset.All(); }
    }
}
