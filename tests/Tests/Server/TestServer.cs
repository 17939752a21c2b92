/*
 * Hosts the service inside the test process and gives tests short ways to register players, submit
 * runs and count stored rows. StartAsync builds and starts the application, and only then does the
 * private constructor read its address and take the workers, queue and database from its service
 * container. Tests can so talk to it over HTTP and look behind it at the same time. Disposal stops
 * the service before it removes the folder.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Server;

namespace Tests.Server;

/// <summary>One instance of the service on a free port of 127.0.0.1, on SQLite in a temporary folder or on a given PostgreSQL.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Set only when StartAsync made the folder itself; with a caller's folder or a PostgreSQL
    /// database it is null and disposal deletes nothing.
    /// </summary>
    private readonly string? _tempDir;
    public ServerOptions Options { get; }
    public HttpClient Http { get; }
    public string Url { get; }
    public VerifyWorkers Workers { get; }
    public RunQueue Queue { get; }
    public Database Db { get; }

    private TestServer(WebApplication app, ServerOptions o, string? tempDir)
    {
        _app = app;
        _tempDir = tempDir;
        Options = o;
        // Port 0 lets the system pick a free port, so the real address is known only once the
        // application has started.
        Url = app.Urls.First();
        Http = new HttpClient { BaseAddress = new Uri(Url), Timeout = TimeSpan.FromSeconds(120) };
        Workers = (VerifyWorkers)app.Services.GetService(typeof(VerifyWorkers))!;
        Queue = (RunQueue)app.Services.GetService(typeof(RunQueue))!;
        Db = (Database)app.Services.GetService(typeof(Database))!;
    }

    /// <summary>Starts an instance; <paramref name="db"/> null is SQLite in a new temporary folder (or <paramref name="dataDir"/>).</summary>
    public static async Task<TestServer> StartAsync(string? db = null, Action<ServerOptions>? configure = null, string? dataDir = null)
    {
        string? temp = null;
        if (db == null && dataDir == null) dataDir = temp = Path.Combine(Path.GetTempPath(), "tumbleflip-server-" + Guid.NewGuid().ToString("N"));
        var o = new ServerOptions { Db = db, Port = 0, Workers = 4, PollInterval = TimeSpan.FromMilliseconds(50) };
        if (dataDir != null) o.DataDir = dataDir;
        o.WorkDir = Path.GetTempPath();
        // Runs after the defaults above, so a test can override them, and before the build that
        // uses the options.
        configure?.Invoke(o);
        var app = await ServerApp.BuildAsync(o);
        await app.StartAsync();
        return new TestServer(app, o, temp);
    }

    /// <summary>
    /// Without a name the request has no body at all, and the service must still answer 201.
    /// </summary>
    public async Task<(string id, string secret)> NewPlayerAsync(string? name = null)
    {
        var r = await Http.PostAsync("/api/v1/players", name == null ? null : JsonContent.Create(new { name }));
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        var j = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
        return (j.GetProperty("id").GetString()!, j.GetProperty("secret").GetString()!);
    }

    /// <summary>
    /// The property names are the JSON field names of the request. It is static and separate from
    /// SubmitAsync so that tests can serialize a body and damage it before sending.
    /// </summary>
    public static object RunBody((string id, string secret) player, string replay, ClaimedRun claim, string? version = null) => new
    {
        player = player.id,
        token = player.secret,
        version = version ?? Game.clGameDefs.cVERSION,
        level = claim.Level,
        frames = claim.Frames,
        coins = claim.Coins,
        replay,
    };

    /// <summary>
    /// The answer is parsed whatever its status, so a refusal must carry JSON too or the parse
    /// throws.
    /// </summary>
    public async Task<(HttpStatusCode status, JsonElement body)> SubmitAsync((string id, string secret) player, string replay, ClaimedRun claim, string? version = null)
    {
        var r = await Http.PostAsync("/api/v1/runs", JsonContent.Create(RunBody(player, replay, claim, version)));
        return (r.StatusCode, JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement);
    }

    /// <summary>Rows kept of runs: the queue, the stored runs and the players' bests.</summary>
    public async Task<(long jobs, long runs, long bests)> StoredAsync(CancellationToken ct = default) =>
        (await Queue.CountAsync("jobs", ct), await Queue.CountAsync("runs", ct), await Queue.CountAsync("bests", ct));

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The service is stopped and disposed before the database, which its workers may still be
        // using.
        await _app.StopAsync();
        await _app.DisposeAsync();
        Db.Dispose();
        if (_tempDir != null)
        {
            // Pooled connections would keep the database file open and could block the delete; a
            // delete that still fails with an IOException is ignored and leaves the folder behind.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(_tempDir, true); }
            catch (IOException) { }
        }
    }
}
