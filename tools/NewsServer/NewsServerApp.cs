using System.Net;
using System.Text.Json;
using Game;
using static Game.clNewsManagerDefs;

namespace NewsServer;

/// <summary>
/// A local news server for the game's news feed: "/newsfeed/newsinfo.dat" is the list of the catalogue's games in
/// the game's list format, each pointing at its clip under "/newsfeed/videos/". It listens on 127.0.0.1 only.
/// </summary>
public static class NewsServerApp
{
    public const int cDEFAULT_PORT = 5080;
    public const string cVIDEO_PATH = "/newsfeed/videos/";

    public static WebApplication Build(int port, string? folder = null)
    {
        folder ??= AppContext.BaseDirectory;
        var catalogue = LoadCatalogue(Path.Combine(folder, "catalogue.json"));
        string media = Path.Combine(folder, "media");

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();

        app.MapGet(clNewsManager.cNEWSINFO_PATH, (HttpRequest req) =>
        {
            // Links point back at this server, under the address the game used to reach it.
            string self = req.Scheme + "://" + req.Host.Value;
            var entries = catalogue.Select(c => new stEntry
            {
                pAppID = c.id, pName = c.name, pURL = self + cVIDEO_PATH + c.video + ".mp4", pIOS = c.ios, pAndroid = c.android,
            });
            return Results.Bytes(clNewsFiles.mSerializeInfo(entries), "application/octet-stream");
        });

        // Only the catalogue's own clips are served; the name never reaches the file system otherwise.
        app.MapGet(cVIDEO_PATH + "{name}.mp4", (string name) =>
        {
            var entry = catalogue.FirstOrDefault(c => c.video == name);
            string path = entry == null ? "" : Path.Combine(media, entry.video + ".mp4");
            return entry != null && File.Exists(path) ? Results.File(path, "video/mp4") : Results.NotFound();
        });
        return app;
    }

    public static IReadOnlyList<CatalogueEntry> LoadCatalogue(string path)
    {
        var options = new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        return JsonSerializer.Deserialize<List<CatalogueEntry>>(File.ReadAllText(path), options) ?? new List<CatalogueEntry>();
    }
}
