using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Game;

/// <summary>
/// The ball's path through one run, sampled every few engine frames: its depth X once, then (Z, Y) pairs in the
/// plane of play, to a hundredth of a unit, the engine frame the ball went live at ("live") and the one it reached
/// the cup at ("cup"). Compact JSON: {"level":1,"frames":794,"live":177,"cup":731,"every":4,"x":0,"zy":[...]}.
/// A path without "live" (an older one) counts from the engine's building.
/// A ghost ball is drawn from it: the sample for an engine frame, eased toward the next.
/// </summary>
public sealed class clGhostPath
{
    public const int cEVERY = 4;
    /// <summary>Largest path read (30 minutes of samples).</summary>
    public const int cMAX_POINTS = 30 * 60 * 60 / cEVERY;

    public int pLevel;
    public int pFrames;
    /// <summary>The engine frame the ball reached the cup at (the run's "frames to the cup"); 0 when not known.</summary>
    public int pCup;
    /// <summary>The engine frame the ball went live at: a run's time starts there, not at the engine's building,
    /// which may have stood behind the main screen for as long as the player stayed there.</summary>
    public int pLive;
    /// <summary>Frames from the ball going live to the cup: the run's time, as its win moment shows it.</summary>
    public int mFramesToCup => pCup - pLive;
    public int pEvery = cEVERY;
    public float pX;
    /// <summary>Z, Y of each sample, in order.</summary>
    public readonly List<float> pZY = new();

    public int mCount => pZY.Count / 2;

    /// <summary>The ball's (Z, Y) at an engine frame: between the samples around it; the last sample after the end.</summary>
    public (float z, float y) mAt(float aFrame)
    {
        int n = mCount;
        if (n == 0) return (0f, 0f);
        float s = Math.Max(0f, aFrame / pEvery);
        int i = (int)s;
        if (i >= n - 1) return (pZY[2 * n - 2], pZY[2 * n - 1]);
        float t = s - i;
        return (pZY[2 * i] + (pZY[2 * i + 2] - pZY[2 * i]) * t, pZY[2 * i + 1] + (pZY[2 * i + 3] - pZY[2 * i + 1]) * t);
    }

    public string mToJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(64 + pZY.Count * 6);
        sb.Append("{\"level\":").Append(pLevel.ToString(inv)).Append(",\"frames\":").Append(pFrames.ToString(inv))
          .Append(",\"live\":").Append(pLive.ToString(inv)).Append(",\"cup\":").Append(pCup.ToString(inv)).Append(",\"every\":").Append(pEvery.ToString(inv)).Append(",\"x\":").Append(Round(pX)).Append(",\"zy\":[");
        for (int i = 0; i < pZY.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Round(pZY[i]));
        }
        return sb.Append("]}").ToString();
    }

    private static string Round(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A path from its JSON, or null when it is not one (too long, not numbers, an odd count).</summary>
    public static clGhostPath? mParse(string aJson)
    {
        try
        {
            using var doc = JsonDocument.Parse(aJson);
            var r = doc.RootElement;
            var p = new clGhostPath
            {
                pLevel = r.GetProperty("level").GetInt32(),
                pFrames = r.GetProperty("frames").GetInt32(),
                pCup = r.TryGetProperty("cup", out var cup) ? cup.GetInt32() : 0,
                pLive = r.TryGetProperty("live", out var live) ? live.GetInt32() : 0,
                pEvery = r.GetProperty("every").GetInt32(),
                pX = r.GetProperty("x").GetSingle(),
            };
            var zy = r.GetProperty("zy");
            int len = zy.GetArrayLength();
            if (p.pEvery < 1 || p.pEvery > 60 || len % 2 != 0 || len > 2 * cMAX_POINTS) return null;
            if (p.pLive < 0 || (p.pCup > 0 && p.pLive > p.pCup)) return null;
            p.pZY.Capacity = len;
            foreach (var v in zy.EnumerateArray())
            {
                float f = v.GetSingle();
                if (!float.IsFinite(f)) return null;
                p.pZY.Add(f);
            }
            return p;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
