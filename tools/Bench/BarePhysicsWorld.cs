using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Bench;

/// <summary>The same bodies on a bare 2D world, with the trigger handling a game needs for the same hooks.</summary>
internal sealed class BarePhysicsWorld
{
    private readonly AWorld _w;
    public readonly List<ABody> balls = new();
    private readonly List<ABody> _bullets = new();

    /// <summary>What a game on the bare engine hangs on each fixture: whether it is a trigger, and its handler.</summary>
    private class Handler
    {
        public bool trigger;
        public int enters, stays;
        public virtual void Enter() => enters++;
        public virtual void Stay() => stays++;
    }

    public BarePhysicsWorld(int n, bool bullets)
    {
        _w = new AWorld(new AVec2(0f, -9.81f));
        _w.ContactManager.PreSolve = (Contact c, ref nkast.Aether.Physics2D.Collision.Manifold m) =>
        {
            if (((Handler)c.FixtureA.Tag).trigger || ((Handler)c.FixtureB.Tag).trigger) c.Enabled = false;
        };
        _w.ContactManager.BeginContact = c => { ((Handler)c.FixtureA.Tag).Enter(); ((Handler)c.FixtureB.Tag).Enter(); return true; };
        for (int i = 0; i < n; i++)
        {
            var (boxPos, ballPos) = PhysicsBench.Place(i, bullets);
            ABody box = _w.CreateBody(boxPos, 0f, BodyType.Static);
            box.IgnoreCCD = true; // as the layer sets up static geometry: swept contacts are the moving body's choice
            var boxHandler = new Handler();
            var solid = box.CreateRectangle(bullets ? PhysicsBench.BulletGround : 1.5f, 1f, 1f, AVec2.Zero);
            solid.Friction = 0.6f;
            solid.Tag = boxHandler;
            box.CreateCircle(1f, 0f, new AVec2(0f, 1f)).Tag = new Handler { trigger = true };
            ABody ball = _w.CreateBody(ballPos, 0f, BodyType.Dynamic);
            var f = ball.CreateCircle(0.5f, 1f / (MathF.PI * 0.25f));
            f.Friction = 0.6f;
            f.Tag = new Handler();
            ball.AngularDamping = 0.05f;
            if (bullets) { ball.IsBullet = true; ball.AngularDamping = 0f; ball.LinearVelocity = new AVec2(PhysicsBench.Speed, 0f); _bullets.Add(ball); }
            else ball.IgnoreCCD = true;
            balls.Add(ball);
        }
    }

    /// <summary>As the layer decides: the time-of-impact pass runs only in steps where a swept body moves fast.</summary>
    public const float SweepThreshold = 0.02f;
    private const float BallRadius = 0.5f;

    public void Step(float dt)
    {
        // The same choice a game on the bare engine makes, and ours makes: without a fast swept body, the
        // time-of-impact pass has nothing to catch and is switched off for the step.
        bool fast = false;
        for (int i = 0; i < _bullets.Count && !fast; i++)
        {
            var b = _bullets[i];
            fast = b.Awake && (b.LinearVelocity.Length() + MathF.Abs(b.AngularVelocity) * BallRadius) * dt > SweepThreshold;
        }
        bool continuous = Settings.ContinuousPhysics;
        Settings.ContinuousPhysics = continuous && fast;
        try { _w.Step(dt); }
        finally { Settings.ContinuousPhysics = continuous; }
        // The stays a game would deliver: to both sides of every touching trigger contact, each step.
        for (var c = _w.ContactList.Next; c != _w.ContactList; c = c.Next)
        {
            if (!c.IsTouching) continue;
            Handler a = (Handler)c.FixtureA.Tag, b = (Handler)c.FixtureB.Tag;
            if (a.trigger || b.trigger) { a.Stay(); b.Stay(); }
        }
    }
}
