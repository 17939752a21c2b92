using System.Collections.Concurrent;

namespace Server;

/// <summary>
/// Wakes this instance's workers when a run is queued here and its submission when its run is closed here. Jobs
/// queued or closed by another instance are found by polling; the signals only make the local case quick.
/// </summary>
public sealed class JobSignals
{
    private readonly SemaphoreSlim _work = new(0, int.MaxValue);
    private readonly ConcurrentDictionary<long, TaskCompletionSource> _closed = new();

    public void Queued() => _work.Release();

    public Task WaitForWorkAsync(TimeSpan poll, CancellationToken ct) => _work.WaitAsync(poll, ct);

    public Task Watch(long id) => _closed.GetOrAdd(id, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    public void Unwatch(long id) => _closed.TryRemove(id, out _);

    public void Closed(long id)
    {
        if (_closed.TryGetValue(id, out var t)) t.TrySetResult();
    }
}
