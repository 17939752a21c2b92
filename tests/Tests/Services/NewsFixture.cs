using System.Diagnostics;
using System.Text;
using Game;
using Platform;
using Tests.Flow;
using static Game.clNewsManagerDefs;

namespace Tests.Services;

/// <summary>A test host with a loopback news server, and helpers to start news managers against it.</summary>
public sealed class NewsFixture : IDisposable
{
    public const string cLIST = "/newsfeed/newsinfo.dat";
    public const string cSTORE = "https://store.example/";

    public TestHost T { get; }
    public LoopbackServer Server { get; } = new();

    public NewsFixture()
    {
        GameStateReset.All();
        T = new TestHost();
    }

    public string SavePath(string name) => Path.Combine(T.SaveDir, name);
    public string DataFile => SavePath(clNewsManager.cDATA_FILENAME);
    public string InfoFile => SavePath(clNewsManager.cINFO_FILENAME);
    public string VideoFile => SavePath(clNewsManager.cVIDEO_FILENAME);

    /// <summary>An entry whose video is at "/v/NAME.mp4" and whose Android link is the store's page for it.</summary>
    public stEntry Entry(int id, string name, string? android = null) => new()
    {
        pAppID = id, pName = name, pURL = Server.Url("/v/" + name + ".mp4"), pIOS = "https://ios.example/" + name,
        pAndroid = android ?? cSTORE + name,
    };

    public static byte[] VideoOf(string name) => Encoding.UTF8.GetBytes("video of " + name);

    /// <summary>Serves the list and a video for each of its entries.</summary>
    public void ServeList(params stEntry[] entries)
    {
        Server.Set(cLIST, clNewsFiles.mSerializeInfo(entries));
        foreach (var e in entries) Server.Set("/v/" + e.pName + ".mp4", VideoOf(e.pName));
    }

    /// <summary>Puts files in the save folder as a previous start would have left them.</summary>
    public void Cache(stEntry[] list, string? video, clData data)
    {
        File.WriteAllBytes(InfoFile, clNewsFiles.mSerializeInfo(list));
        if (video != null) File.WriteAllBytes(VideoFile, VideoOf(video));
        File.WriteAllBytes(DataFile, clNewsFiles.mSerializeData(data));
    }

    /// <summary>A new manager (its creation reads the save folder) that talks to the loopback server.</summary>
    public clNewsManager NewManager(float timeoutSeconds = 2f)
    {
        var m = new GameObject("NewsManager").AddComponent<clNewsManager>();
        m.pURLNewsInfo = Server.Url(cLIST);
        m.pTimeoutSeconds = timeoutSeconds;
        return m;
    }

    /// <summary>Runs frames until the condition holds; fails after a few seconds of real time.</summary>
    public void StepUntil(Func<bool> cond, double seconds = 5)
    {
        var sw = Stopwatch.StartNew();
        T.Step();
        while (!cond())
        {
            Assert.True(sw.Elapsed.TotalSeconds < seconds, "condition not reached within " + seconds + " s");
            Thread.Sleep(1);
            T.Step();
        }
    }

    /// <summary>Runs until the manager rests: ready, or stopped on an unreadable list.</summary>
    public void Settle(clNewsManager m) =>
        StepUntil(() => m.pPrgCtrl is clNewsManager.enPrgCtrl.Ready or clNewsManager.enPrgCtrl.Null);

    public static clData ReadData(string path)
    {
        var d = new clData();
        clNewsFiles.mReadData(File.ReadAllBytes(path), d);
        return d;
    }

    public string[] PartFiles() => Directory.GetFiles(T.SaveDir, "*" + clNewsManager.cPART_SUFFIX);

    public void Dispose()
    {
        T.Dispose();
        Server.Dispose();
        GameStateReset.All();
    }
}
