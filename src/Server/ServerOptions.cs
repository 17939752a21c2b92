using System.Globalization;

namespace Server;

/// <summary>What the service is started with: its database, address, verification caps and worker count.</summary>
public sealed class ServerOptions
{
    public const int DefaultPort = 5080;

    /// <summary>A PostgreSQL connection string ("Host=...;Database=..."); null keeps SQLite in <see cref="DataDir"/>.</summary>
    public string? Db;
    public string DataDir = DefaultDataDir();
    public int Port = DefaultPort;
    /// <summary>Addresses to listen on instead of 127.0.0.1:<see cref="Port"/> (ASP.NET's --urls).</summary>
    public string? Urls;
    /// <summary>Verifications this instance runs at once (each one a worker process).</summary>
    public int Workers = Math.Max(1, Environment.ProcessorCount / 2);
    /// <summary>The game program the workers run: Desktop.dll beside the service unless given (a published Desktop starts faster).</summary>
    public string? GamePath;
    /// <summary>The game's assets the workers play (--assets); found beside the service or above it unless given.</summary>
    public string? AssetsDir;
    /// <summary>Where the workers' replay, report and save folders go.</summary>
    public string WorkDir = Path.GetTempPath();
    /// <summary>A name for this instance in the queue (which one verified a run).</summary>
    public string InstanceName = Environment.MachineName + "-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..6];

    /// <summary>The news feed's first entries (catalogue.json and media/), stored when the database is new.</summary>
    public string NewsSeedDir = Path.Combine(AppContext.BaseDirectory, "NewsSeed");

    public long MaxBodyBytes = 256 * 1024;
    /// <summary>Largest course submission: its level file and its winning run.</summary>
    public long MaxCourseBodyBytes = 512 * 1024;
    /// <summary>Largest course level file, as the game takes one from the service (the shipped levels weigh some 6 KB).</summary>
    public long MaxCourseBytes = Game.clStudioCourses.cMAX_COURSE_BYTES;
    /// <summary>
    /// Longest run accepted: the game sends one run of a level from its start up to the win, at most ten minutes at
    /// 60 frames a second (what the game sends at most); a level's winning run itself takes well under one.
    /// </summary>
    public int MaxFrames = Game.clLeaderboardClient.cMAX_FRAMES;
    /// <summary>CPU time one verification may take: the game's start and a run of ten minutes replayed at about 200
    /// times real time take about 3 s, so this is ample on a busy machine.</summary>
    public TimeSpan MaxCpuTime = TimeSpan.FromSeconds(20);
    public int RunsPerPlayerPerMinute = 30;
    /// <summary>How long a submission waits for its verification before it is answered 503.</summary>
    public TimeSpan VerifyWait = TimeSpan.FromSeconds(120);
    /// <summary>How often idle workers look for runs other instances queued.</summary>
    public TimeSpan PollInterval = TimeSpan.FromMilliseconds(200);

    public bool IsPostgres => !string.IsNullOrWhiteSpace(Db);

    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir)) baseDir = AppContext.BaseDirectory;
        return Path.Combine(baseDir, "TumbleFlipServer");
    }

    public const string Usage =
        "usage: Server [--db \"Host=...;Database=...\"] [--data DIR] [--port N | --urls URLS] [--workers N]\n" +
        "              [--game PATH] [--assets DIR] [--work DIR]\n" +
        "       Server news list|add|move|remove ...   (the news feed's entries, see docs/server.md)\n" +
        "  --db      a PostgreSQL connection string; without it SQLite in the data folder\n" +
        "  --data    the data folder (SQLite database); default " + "$XDG_DATA_HOME/TumbleFlipServer\n" +
        "  --port    port on 127.0.0.1 (default 5080; 0 picks a free one)\n" +
        "  --workers verifications run at once by this instance\n" +
        "  --game    the game program the workers run (Desktop.dll or a published Desktop)";

    /// <summary>Reads the command line; errors are listed, never thrown.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, List<string> errors)
    {
        var o = new ServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 < args.Count) return args[++i];
                errors.Add("option " + a + " needs a value");
                return "";
            }
            int NextInt(int min, int max)
            {
                string v = Next();
                if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
                errors.Add("option " + a + " needs a number from " + min + " to " + max);
                return min;
            }
            switch (a)
            {
                case "--db": o.Db = Next(); break;
                case "--data": o.DataDir = Next(); break;
                case "--port": o.Port = NextInt(0, 65535); break;
                case "--urls": o.Urls = Next(); break;
                case "--workers": o.Workers = NextInt(1, 256); break;
                case "--game": o.GamePath = Next(); break;
                case "--work": o.WorkDir = Next(); break;
                case "--assets": o.AssetsDir = Next(); break;
                default: errors.Add("unknown option " + a); break;
            }
        }
        return o;
    }
}
