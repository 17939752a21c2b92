namespace Game;

/// <summary>
/// The service's requests of one client, run one after another in the background: each starts when the one before
/// it has ended, and nothing waits on a frame.
/// </summary>
public sealed class clRequestQueue
{
    private readonly object pGate = new();
    private Task pLast = Task.CompletedTask;

    /// <summary>Queues a request after those before it; returns at once.</summary>
    public void mAdd(Func<Task> aRequest)
    {
        lock (pGate) pLast = pLast.ContinueWith(_ => aRequest(), TaskScheduler.Default).Unwrap();
    }

    /// <summary>Waits for the requests still running (tests, the exit); false when they took longer than <paramref name="aMax"/>.</summary>
    public bool mWaitForPending(TimeSpan aMax)
    {
        Task last;
        lock (pGate) last = pLast;
        try { return last.Wait(aMax); }
        catch (AggregateException) { return true; }
    }
}
