using System.Collections;

namespace Platform;

/// <summary>A handle on a running resumable task.</summary>
public sealed class Coroutine
{
    internal Behaviour owner = null!;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal bool finished;
    // The frame in which it last ran: a coroutine never runs twice in one frame, so one started in Start or
    // Update and yielding null resumes on the next frame.
    internal int lastFrame = -1;
    public bool IsFinished => finished;
}

/// <summary>Something a coroutine can yield that decides when it resumes.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the coroutine must keep waiting.</summary>
    public abstract bool KeepWaiting(TimeState time);
}

/// <summary>Waits a number of seconds of game time (counted from the frame it was yielded).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private float _left = seconds;
    private bool _armed;
    public override bool KeepWaiting(TimeState time)
    {
        // The frame that yields does not count; the wait starts with the next frame.
        if (!_armed) { _armed = true; return _left > 0; }
        _left -= time.deltaTime;
        return _left > 1e-6f;
    }
}

/// <summary>Waits a number of real seconds (unaffected by the time scale).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private float _left = seconds;
    private bool _armed;
    public override bool KeepWaiting(TimeState time)
    {
        if (!_armed) { _armed = true; return _left > 0; }
        _left -= time.unscaledDeltaTime;
        return _left > 1e-6f;
    }
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting(TimeState time) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting(TimeState time) => condition();
}

/// <summary>Waits for a background task; the coroutine resumes on the frame thread once it has completed.</summary>
public sealed class WaitForTask(Task task) : YieldInstruction
{
    public Task Task { get; } = task;
    public override bool KeepWaiting(TimeState time) => !Task.IsCompleted;
}

/// <summary>
/// Runs coroutines once per frame after Update. Yield null to wait a frame, a <see cref="YieldInstruction"/>,
/// a <see cref="Task"/>, another <see cref="IEnumerator"/> (run to completion first) or a <see cref="Coroutine"/>.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { owner = owner };
        c.stack.Push(routine);
        _running.Add(c);
        // Runs up to its first yield at once, as callers expect.
        Advance(c, World.Current.Time);
        return c;
    }

    internal void Stop(Coroutine c) => c.finished = true;

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++) if (_running[i].owner == (object)owner) _running[i].finished = true;
    }

    internal void Tick(TimeState time)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c.finished) continue;
            if (c.owner.destroyed) { c.finished = true; continue; }
            if (!c.owner.gameObject.activeCached) continue;
            if (c.lastFrame == time.frameCount) continue;
            if (!StillWaiting(c, time)) Advance(c, time);
        }
        _running.RemoveAll(static c => c.finished);
    }

    private static bool StillWaiting(Coroutine c, TimeState time) => c.waitingOn switch
    {
        null => false,
        YieldInstruction y => y.KeepWaiting(time),
        Task t => !t.IsCompleted,
        Coroutine other => !other.finished,
        _ => false,
    };

    private static void Advance(Coroutine c, TimeState time)
    {
        c.waitingOn = null;
        c.lastFrame = time.frameCount;
        while (c.stack.Count > 0)
        {
            var top = c.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                c.finished = true;
                World.ReportException(c.owner, "coroutine", e);
                return;
            }
            if (!moved) { c.stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { c.stack.Push(nested); continue; }
            c.waitingOn = y;
            // An instruction already satisfied still costs the frame it was yielded in.
            if (y is YieldInstruction yi) yi.KeepWaiting(time);
            return;
        }
        c.finished = true;
    }
}
