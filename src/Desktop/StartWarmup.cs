using System.Text.Json;
using System.Text.Json.Nodes;

namespace Desktop;

/// <summary>
/// Gives the runtime's first-use work that every start pays later on the frame thread (loading the JSON reader's
/// types and tables, listing the game's types) to a thread of its own at once, while the frame thread reads the
/// options and sets up the session. It changes nothing the game sees: the same types load either way, only sooner.
/// </summary>
public static class StartWarmup
{
    public static void Begin()
    {
        var t = new Thread(Run) { IsBackground = true, Name = "start warm-up" };
        t.Start();
    }

    private static void Run()
    {
        try
        {
            const string sample = "{\"a\": [1, 2.5, true, null, \"x\"], /* c */ \"b\": {\"c\": -3e2},}";
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            using (JsonDocument.Parse(sample, options)) { }
            var node = JsonNode.Parse(sample, documentOptions: options);
            _ = node?["a"]?[1]?.GetValue<float>();
            _ = typeof(Game.GameAssembly).Assembly.GetTypes();
            _ = typeof(Platform.Component).Assembly.GetTypes();
        }
        catch (Exception) { /* a warm-up that fails leaves the work to the frame thread, as before */ }
    }
}
