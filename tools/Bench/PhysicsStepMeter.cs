using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Controllers;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Platform;

namespace Bench;

/// <summary>
/// Set in front of a world's physics layer for the bench only: splits the bytes a fixed step allocates into the
/// physics engine's (from the start of the 2D world's locked step to the end of the step, less our contact
/// callbacks it calls) and ours (the layer's work before the 2D step, and our contact callbacks).
/// The pose write-back and hook delivery after the 2D step have no mark of their own and count as the engine's;
/// the bench checks them by switching swept contacts off (RUNBENCH_NO_CCD=1).
/// </summary>
internal sealed class PhysicsStepMeter : IPhysicsSystem, IPhysicsWrapper
{
    private readonly PhysicsSystem _inner;
    public IPhysicsSystem Inner => _inner;
    public bool on;
    public long engineBytes, oursBytes;
    /// <summary>Time spent in the fixed steps (all of them, run or not), for the split of a session's time.</summary>
    public long stepTicks;
    private long _stepStart, _lockedStart, _inCallbacks;
    private bool _locked;

    public PhysicsStepMeter(PhysicsSystem inner)
    {
        _inner = inner;
        var cm = inner.world.ContactManager;
        var begin = cm.BeginContact; var end = cm.EndContact; var pre = cm.PreSolve;
        cm.BeginContact = c => { long b = Bytes(); bool r = begin(c); _inCallbacks += Bytes() - b; return r; };
        cm.EndContact = c => { long b = Bytes(); end(c); _inCallbacks += Bytes() - b; };
        cm.PreSolve = (Contact c, ref Manifold m) => { long b = Bytes(); pre(c, ref m); _inCallbacks += Bytes() - b; };
        inner.world.Add(new StartMark(this));
    }

    private static long Bytes() => GC.GetAllocatedBytesForCurrentThread();

    public void Step(float dt)
    {
        _locked = false;
        _inCallbacks = 0;
        _stepStart = Bytes();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _inner.Step(dt);
        stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        long endBytes = Bytes();
        if (!on) return;
        long lockedStart = _locked ? _lockedStart : endBytes;
        oursBytes += lockedStart - _stepStart + _inCallbacks;
        engineBytes += endBytes - lockedStart - _inCallbacks;
    }

    public void AfterFixedSteps(float alpha)
    {
        long b = Bytes();
        _inner.AfterFixedSteps(alpha);
        if (on) oursBytes += Bytes() - b;
    }

    /// <summary>The 2D world updates its controllers first thing in its locked step: that is where the engine's part begins.</summary>
    private sealed class StartMark : Controller
    {
        private readonly PhysicsStepMeter _m;
        public StartMark(PhysicsStepMeter m) => _m = m;
        public override void Update(float dt)
        {
            _m._lockedStart = Bytes();
            _m._locked = true;
        }
    }
}
