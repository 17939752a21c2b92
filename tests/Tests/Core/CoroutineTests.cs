/*
 * Tests how coroutines are resumed as the host steps frames of 1/60 s. Run() attaches a Runner and
 * hands it a body, which Start launches on the first step; bodies record their progress in steps
 * or in captured locals that the test checks between steps.
 */
using System.Collections;
using Platform;

namespace Tests.Core;

public class Runner : Behaviour
{
    public readonly List<string> steps = new();
    public Func<Runner, IEnumerator>? body;
    protected override void Start() { if (body != null) StartCoroutine(body(this)); }
}

public class CoroutineTests
{
    private static Runner Run(Func<Runner, IEnumerator> body)
    {
        var r = new GameObject("runner").AddComponent<Runner>();
        // Setting the body after AddComponent works because Start does not run until the next
        // step.
        r.body = body;
        return r;
    }

    [Fact]
    public void WaitsForAFrameSecondsAndConditions()
    {
        using var t = new TestHost();
        bool flag = false;
        var r = Run(self => Body(self));
        IEnumerator Body(Runner self)
        {
            self.steps.Add("f" + Time.frameCount);
            yield return null;
            self.steps.Add("f" + Time.frameCount);
            yield return new WaitForSeconds(0.5f);
            self.steps.Add("s" + Time.frameCount);
            yield return new WaitUntil(() => flag);
            self.steps.Add("u" + Time.frameCount);
        }
        t.Step(2);
        Assert.Equal(new[] { "f1", "f2" }, r.steps);
        // The wait begins on frame 2 and lasts 30 frames. After 29 more it must still be pending,
        // and two further frames leave a margin of one for rounding.
        t.Step(29);
        Assert.Equal(2, r.steps.Count);
        t.Step(2);
        Assert.Equal(3, r.steps.Count);
        t.Step(5);
        Assert.Equal(3, r.steps.Count);
        flag = true;
        t.Step();
        Assert.Equal(4, r.steps.Count);
    }

    [Fact]
    public void RealtimeWaitsRunWhileGameTimeIsFrozen()
    {
        using var t = new TestHost();
        Time.timeScale = 0f;
        var r = Run(self => Body(self));
        IEnumerator Body(Runner self)
        {
            yield return new WaitForSecondsRealtime(0.25f);
            self.steps.Add("real");
            yield return new WaitForSeconds(0.25f);
            self.steps.Add("scaled");
        }
        // Twenty frames are 0.33 s, enough for the 0.25 s real-time wait, while the scaled wait
        // makes no progress until timeScale is 1 again.
        t.Step(20);
        Assert.Equal(new[] { "real" }, r.steps);
        Time.timeScale = 1f;
        t.Step(20);
        Assert.Equal(new[] { "real", "scaled" }, r.steps);
    }

    [Fact]
    public async Task ABackgroundTaskCompletesOnTheFrameThread()
    {
        using var t = new TestHost();
        // Asynchronous continuations keep SetResult from running the task's remainder inline on
        // the test's thread.
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        int resumedOn = -1, value = 0;
        var task = Task.Run(async () => { await gate.Task; return 42; });
        Run(self => Body());
        IEnumerator Body()
        {
            yield return new WaitForTask(task);
            resumedOn = Environment.CurrentManagedThreadId;
            value = task.Result;
        }
        t.Step(3);
        Assert.Equal(-1, resumedOn);
        gate.SetResult(1);
        await task;
        // Read after the await, because the test itself may continue on a different thread from
        // the one it started on.
        int frameThread = Environment.CurrentManagedThreadId; // the thread that steps the frames
        Assert.True(t.Host.RunUntil(() => resumedOn != -1, 600));
        Assert.Equal(frameThread, resumedOn);
        Assert.Equal(42, value);
    }

    [Fact]
    public void CoroutinesStopWhenTheirOwnerIsDestroyedOrDeactivated()
    {
        using var t = new TestHost();
        int ticks = 0;
        var r = Run(self => Body());
        IEnumerator Body() { while (true) { ticks++; yield return null; } }
        t.Step(3);
        // Sampled before deactivation, so the later checks hold whatever the exact tick count is.
        int before = ticks;
        r.gameObject.SetActive(false);
        t.Step(3);
        Assert.Equal(before, ticks);
        Object.Destroy(r.gameObject);
        t.Step(3);
        Assert.Equal(before, ticks);
    }
}
