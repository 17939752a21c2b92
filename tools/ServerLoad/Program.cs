using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Server;

namespace ServerLoad;

/// <summary>
/// A load test of the service on the loopback, bounded in count and time:
///   dotnet run -c Release --project tools/ServerLoad -- [--runs N] [--workers W] [--readers R] [--seconds S]
///                                                       [--instances I] [--db "Host=..."] [--game PATH]
/// Starts I instances in this process (SQLite in a temporary folder, or one PostgreSQL), submits N committed level
/// replays with W verification workers per instance, then reads boards with R concurrent readers for S seconds.
/// Prints runs verified per second and per CPU-second (the workers' processes and the service's own), and board
/// reads per second with their p50 and p99 latency.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int runs = 200, workers = Environment.ProcessorCount, readers = 100, seconds = 10, instances = 1;
        string? db = null, game = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--runs": runs = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, 5000); break;
                case "--workers": workers = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, 256); break;
                case "--readers": readers = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, 1000); break;
                case "--seconds": seconds = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, 120); break;
                case "--instances": instances = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, 8); break;
                case "--db": db = v; break;
                case "--game": game = v; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        string temp = Path.Combine(Path.GetTempPath(), "tumbleflip-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try { return await Run(runs, workers, readers, seconds, instances, db, game, temp); }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(temp, true);
        }
    }

    private static async Task<int> Run(int runs, int workers, int readers, int seconds, int instances, string? db, string? game, string temp)
    {
        string folder = FindReplays();
        var levels = Directory.GetFiles(folder, "Level*.replay").Order().ToArray();
        Console.WriteLine($"{Environment.ProcessorCount} cores; {levels.Length} level replays; {instances} instance(s) on {(db == null ? "SQLite" : "PostgreSQL")}, {workers} workers each; game {game ?? "Desktop.dll (build)"}");
        // Each replay's winning run, cut out as the game sends it, and what it does (as the game that played it would claim).
        var played = await Task.WhenAll(levels.Select(f => Claim(f, temp)));
        var claims = played.Select(p => p.claim).ToArray();
        var runTexts = played.Select(p => p.run).ToArray();
        Console.WriteLine($"level runs: {runTexts.Average(r => RunSubmission.DeclaredFrames(r)):0} frames on average");

        var apps = new List<WebApplication>();
        for (int i = 0; i < instances; i++)
        {
            var o = new ServerOptions { Db = db, DataDir = Path.Combine(temp, "data"), Port = 0, Workers = workers, WorkDir = temp, RunsPerPlayerPerMinute = 1000, GamePath = game };
            var app = await ServerApp.BuildAsync(o);
            await app.StartAsync();
            apps.Add(app);
        }
        var urls = apps.Select(a => a.Urls.First()).ToArray();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(120) };
        http.DefaultRequestHeaders.ConnectionClose = false;
        var players = new List<(string id, string secret)>();
        for (int i = 0; i < 20; i++)
        {
            var r = await http.PostAsJsonAsync(urls[0] + "/api/v1/players", new { name = "Load " + i });
            var j = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
            players.Add((j.GetProperty("id").GetString()!, j.GetProperty("secret").GetString()!));
        }

        // Verification: every run submitted at once (the service queues them), each instance taking its share.
        var (cpu0, children0) = Cpu();
        var sw = Stopwatch.StartNew();
        var answers = await Task.WhenAll(Enumerable.Range(0, runs).Select(async i =>
        {
            int k = i % levels.Length;
            var p = players[i % players.Count];
            var body = new { player = p.id, token = p.secret, version = Game.clGameDefs.cVERSION, level = claims[k].Level, frames = claims[k].Frames, coins = claims[k].Coins, replay = runTexts[k] };
            var r = await http.PostAsJsonAsync(urls[i % urls.Length] + "/api/v1/runs", body);
            return (int)r.StatusCode;
        }));
        double wall = sw.Elapsed.TotalSeconds;
        var (cpu1, children1) = Cpu();
        int ok = answers.Count(a => a == 201);
        double cpuSeconds = (cpu1 - cpu0) + (children1 - children0);
        Console.WriteLine($"verified {ok} of {runs} runs in {wall:0.0} s: {ok / wall:0.0} runs/s with {instances * workers} workers; " +
                          $"CPU {cpuSeconds:0.0} s ({children1 - children0:0.0} s in the game's processes): {ok / cpuSeconds:0.00} runs per CPU-second");

        // Board reads: R readers, each reading a board and waiting for the answer, for S seconds.
        var latencies = new List<double>[readers];
        var stop = DateTime.UtcNow.AddSeconds(seconds);
        sw.Restart();
        await Task.WhenAll(Enumerable.Range(0, readers).Select(async r =>
        {
            var mine = latencies[r] = new List<double>();
            var rnd = new Random(r);
            while (DateTime.UtcNow < stop)
            {
                var t = Stopwatch.GetTimestamp();
                var resp = await http.GetAsync(urls[r % urls.Length] + $"/api/v1/levels/{rnd.Next(1, levels.Length + 1)}/board?top=10&player={players[r % players.Count].id}");
                await resp.Content.ReadAsByteArrayAsync();
                if (resp.IsSuccessStatusCode) mine.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
        }));
        double readWall = sw.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        Console.WriteLine($"board reads: {all.Length / readWall:0} per second with {readers} readers; p50 {Pct(all, 0.50):0.0} ms, p99 {Pct(all, 0.99):0.0} ms");
        // Each run verified once, by one instance or the other.
        long verified = apps.Sum(a => ((VerifyWorkers)a.Services.GetService(typeof(VerifyWorkers))!).Verified);
        Console.WriteLine($"verifications: {verified} for {ok} accepted runs ({string.Join(" + ", apps.Select(a => ((VerifyWorkers)a.Services.GetService(typeof(VerifyWorkers))!).Verified))})");
        foreach (var a in apps) { await a.StopAsync(); await a.DisposeAsync(); }
        return ok == runs && verified == runs ? 0 : 1;
    }

    private static double Pct(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>This process's CPU seconds, and its waited-for children's (Linux: /proc/self/stat), 0 where not known.</summary>
    private static (double self, double children) Cpu()
    {
        double self = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        try
        {
            string stat = File.ReadAllText("/proc/self/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Fields 16 and 17 of the whole line (cutime, cstime), in clock ticks of 1/100 s.
            return (self, (long.Parse(f[13], CultureInfo.InvariantCulture) + long.Parse(f[14], CultureInfo.InvariantCulture)) / 100.0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return (self, 0); }
    }

    private static async Task<(ClaimedRun claim, string run)> Claim(string replay, string temp)
    {
        string dir = Path.Combine(temp, "claim-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(Desktop.Program).Assembly.Location, "--headless", "--replay", replay, "--report", Path.Combine(dir, "r.json"), "--ghost", Path.Combine(dir, "g.json"), "--save-dir", Path.Combine(dir, "s"), "--won-run", Path.Combine(dir, "run.replay") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        await Task.WhenAll(o, e);
        var (run, why) = RunVerifier.Seen(File.ReadAllText(Path.Combine(dir, "r.json")), File.ReadAllText(Path.Combine(dir, "g.json")));
        return (run ?? throw new InvalidOperationException(replay + ": " + why), File.ReadAllText(Path.Combine(dir, "run.replay")));
    }

    private static string FindReplays()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "tests", "Tests", "Fixtures", "Replays");
            if (Directory.Exists(p)) return p;
        }
        throw new DirectoryNotFoundException("tests/Tests/Fixtures/Replays");
    }
}
