namespace Server;

/// <summary>
/// This instance's verification workers: each takes the oldest queued run from the database, replays it and
/// closes the job. One of them also sweeps the queue now and then (jobs left by a stopped instance).
/// </summary>
public sealed class VerifyWorkers : BackgroundService
{
    private readonly ServerOptions _o;
    private readonly RunQueue _queue;
    private readonly RunVerifier _verifier;
    private readonly JobSignals _signals;
    private long _verified, _rejected;

    /// <summary>Runs this instance has closed, verified or rejected.</summary>
    public long Verified => Interlocked.Read(ref _verified);
    public long Rejected => Interlocked.Read(ref _rejected);

    public VerifyWorkers(ServerOptions o, RunQueue queue, RunVerifier verifier, JobSignals signals)
    {
        _o = o;
        _queue = queue;
        _verifier = verifier;
        _signals = signals;
    }

    protected override Task ExecuteAsync(CancellationToken stop)
    {
        var loops = new Task[_o.Workers];
        for (int i = 0; i < loops.Length; i++)
        {
            bool sweeper = i == 0;
            loops[i] = Task.Run(() => Loop(sweeper, stop), stop);
        }
        return Task.WhenAll(loops);
    }

    private async Task Loop(bool sweeper, CancellationToken stop)
    {
        var lastSweep = DateTime.UtcNow;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (sweeper && DateTime.UtcNow - lastSweep > TimeSpan.FromSeconds(10))
                {
                    lastSweep = DateTime.UtcNow;
                    await _queue.SweepAsync(_o.MaxCpuTime * 4, stop);
                }
                var job = await _queue.ClaimAsync(_o.InstanceName, stop);
                if (job == null)
                {
                    await _signals.WaitForWorkAsync(_o.PollInterval, stop);
                    continue;
                }
                VerifyOutcome outcome;
                try { outcome = await _verifier.VerifyAsync(job.Replay, job.Claimed, stop, job.Course); }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // The worker, not the run, failed (the game could not be started, the disk is full): the run goes
                    // back to the queue for another try, and the third failure refuses it.
                    Console.Error.WriteLine("ERROR: verification worker: " + e.Message);
                    await _queue.ReleaseAsync(job.Id, _o.InstanceName, stop);
                    await Task.Delay(1000, stop);
                    continue;
                }
                if (outcome.Verified && await _queue.CompleteAsync(job, outcome.Run, _o.InstanceName, stop, outcome.Ghost)) Interlocked.Increment(ref _verified);
                else if (!outcome.Verified)
                {
                    await _queue.RejectAsync(job.Id, outcome.Reason, _o.InstanceName, stop);
                    Interlocked.Increment(ref _rejected);
                }
                _signals.Closed(job.Id);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                // A database that is away for a moment: the job is swept back into the queue, the worker waits and goes on.
                Console.Error.WriteLine("ERROR: verification worker: " + e.Message);
                try { await Task.Delay(1000, stop); }
                catch (OperationCanceledException) { return; }
            }
        }
    }
}
