using System.Numerics;

namespace Platform;

/// <summary>
/// A particle emitter, simulated on the CPU every frame (after Update, in game time), so headless runs see the
/// same counts and lifetimes as the window; only drawing needs a GPU. Fields are flat so templates set them
/// directly (see docs/templates.md); <see cref="main"/> and <see cref="emission"/> give the familiar module style.
///
/// A random range is given by a second "...Max" value: when it is above the first, each particle draws
/// uniformly between the two. Particles live in a pool of <see cref="maxParticles"/> built at Awake.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    // ---- Main ----
    public float duration = 5f;
    public bool loop = true;
    public float startDelay;
    public float startLifetime = 5f, startLifetimeMax = -1f;
    public float startSpeed = 5f, startSpeedMax = -1f;
    public float startSize = 1f, startSizeMax = -1f;
    public float startRotation, startRotationMax = -1f;
    public float angularVelocity;
    public Color startColor = Color.white;
    /// <summary>When set (alpha above 0), each particle's colour is drawn between startColor and this.</summary>
    public Color startColorMax = Color.clear;
    public float gravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
    public int randomSeed;

    // ---- Emission ----
    public bool emissionEnabled = true;
    public float rateOverTime = 10f;
    public ParticleSystemBurst[] bursts = Array.Empty<ParticleSystemBurst>();

    // ---- Shape ----
    public bool shapeEnabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float shapeAngle = 25f;
    public float shapeRadius = 1f;
    public Vector3 shapeBoxSize = Vector3.One;
    /// <summary>Start on the shape's surface only (sphere, hemisphere, cone base edge).</summary>
    public bool shapeEmitFromEdge;

    // ---- Over lifetime ----
    public Gradient? colorOverLifetime;
    public AnimationCurve? sizeOverLifetime;

    // ---- Drawing ----
    public string sortingLayerName = "Default";
    public int sortingOrder;
    /// <summary>Particle material; without one the particles are soft round billboards tinted by their colour.</summary>
    public Material? material;
    /// <summary>Multiplies every particle's colour when drawn.</summary>
    public Color rendererColor = Color.white;
    /// <summary>"Billboard" (camera-facing quads) or a primitive mesh name ("Cube", "Sphere") drawn lit.</summary>
    public string renderMode = "Billboard";
    /// <summary>
    /// Above 0, a billboard is stretched along its motion: its length grows by this many seconds of its speed, so a
    /// stream of particles reads as streaks in the direction it moves (a fan's air, a magnet's pull).
    /// </summary>
    public float lengthScale;
    public bool additive;

    // ---- State ----
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;           // time within the current cycle (after the delay)
    private float _delayLeft;
    private float _emitAccumulator;
    private int[] _burstCycles = Array.Empty<int>();
    private bool _playing, _paused, _emitting;
    private uint _rng;
    private static uint _seedCounter = 0x9E3779B9u;

    public int particleCount => _count;
    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && _count == 0;
    public bool isEmitting => _playing && _emitting && !_paused;
    public float time => _time;
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    public MainModule main => new(this);
    public EmissionModule emission => new(this);

    internal override void OnAttachedInternal() { var s = RenderScene.For(this); s.Add(s.particleSystems, this); }
    internal override void OnDetachedInternal() { var s = RenderScene.For(this); s.Remove(s.particleSystems, this); }

    protected internal override void Awake()
    {
        EnsurePool();
        _rng = randomSeed != 0 ? (uint)randomSeed : (_seedCounter = _seedCounter * 1664525u + 1013904223u);
        if (_rng == 0) _rng = 1;
        if (playOnAwake) Play();
    }

    private void EnsurePool()
    {
        int n = Math.Max(0, maxParticles);
        if (_particles.Length != n)
        {
            var np = new Particle[n];
            Array.Copy(_particles, np, Math.Min(_count, n));
            _count = Math.Min(_count, n);
            _particles = np;
        }
        if (_burstCycles.Length != bursts.Length) _burstCycles = new int[bursts.Length];
    }

    public void Play()
    {
        EnsurePool();
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _delayLeft = startDelay;
        _emitAccumulator = 0f;
        Array.Clear(_burstCycles);
    }

    /// <summary>Stops emitting; live particles finish their lives (or are cleared at once).</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        // As usual: no longer playing at once; particles already out finish their lives (IsAlive stays true).
        _emitting = false;
        _paused = false;
        _playing = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) Clear();
    }

    public void Pause() { if (_playing || _count > 0) _paused = true; }
    public void Clear() => _count = 0;

    /// <summary>Whether the system still emits or has live particles.</summary>
    public new bool IsAlive(bool withChildren = true) => (_playing && _emitting) || _count > 0;

    /// <summary>Emits n particles now, whether or not the system plays.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>Advances the simulation by dt seconds (what the frame does; tools and tests may call it).</summary>
    public void Simulate(float dt)
    {
        if (_paused || dt <= 0f) return;
        dt *= simulationSpeed;
        StepParticles(dt);
        if (_playing && _emitting) StepEmission(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    protected internal override void LateUpdate() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    private void StepEmission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float remaining = dt;
        while (remaining > 0f && _emitting)
        {
            float step = MathF.Min(remaining, MathF.Max(0f, duration - _time));
            float t0 = _time, t1 = _time + step;
            if (emissionEnabled)
            {
                _emitAccumulator += rateOverTime * step;
                int n = (int)_emitAccumulator;
                _emitAccumulator -= n;
                for (int i = 0; i < n; i++) Spawn();
                for (int b = 0; b < bursts.Length; b++) FireBurst(b, t0, t1);
            }
            _time = t1;
            remaining -= step;
            if (_time >= duration - 1e-6f)
            {
                if (loop && duration > 0f) { _time = 0f; Array.Clear(_burstCycles); }
                else { _emitting = false; _time = duration; }
            }
            if (step <= 0f && remaining > 0f && !loop) break;
            if (duration <= 0f) break;
        }
    }

    private void FireBurst(int b, float t0, float t1)
    {
        ref var burst = ref bursts[b];
        int cycles = burst.cycleCount <= 0 ? int.MaxValue : burst.cycleCount;
        while (_burstCycles[b] < cycles)
        {
            float at = burst.time + _burstCycles[b] * MathF.Max(0.0001f, burst.repeatInterval);
            // A burst at time 0 fires on the first step of the cycle.
            if (at < t0 && !(at <= 0f && t0 <= 0f)) { _burstCycles[b]++; continue; }
            if (at > t1 || (at == t1 && t1 < duration)) break;
            _burstCycles[b]++;
            float p = burst.probability <= 0f && burst.count > 0 ? 1f : burst.probability;
            if (p >= 1f || NextFloat() < p) for (int i = 0; i < burst.count; i++) Spawn();
        }
    }

    private void StepParticles(float dt)
    {
        var g = new Vector3(0, -9.81f * gravityModifier, 0);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && gravityModifier != 0f)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        Vector3 pos, dir;
        ShapePoint(out pos, out dir);
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var tr = transform;
            pos = tr.TransformPoint(pos);
            dir = tr.TransformDirection(dir);
        }
        float life = Range(startLifetime, startLifetimeMax);
        Color c = startColorMax.a > 0f ? Color.Lerp(startColor, startColorMax, NextFloat()) : startColor;
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = dir * Range(startSpeed, startSpeedMax),
            startLifetime = life,
            remainingLifetime = life,
            startSize = Range(startSize, startSizeMax),
            startColor = c,
            rotation = Range(startRotation, startRotationMax),
            angularVelocity = angularVelocity,
        };
    }

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        if (!shapeEnabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        switch (shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var d = RandomUnit();
                if (shapeType == ParticleSystemShapeType.Hemisphere && d.Z < 0) d.Z = -d.Z;
                float r = shapeEmitFromEdge ? shapeRadius : shapeRadius * MathF.Cbrt(NextFloat());
                pos = d * r;
                dir = d;
                return;
            }
            case ParticleSystemShapeType.Box:
                pos = new Vector3((NextFloat() - 0.5f) * shapeBoxSize.X, (NextFloat() - 0.5f) * shapeBoxSize.Y, (NextFloat() - 0.5f) * shapeBoxSize.Z);
                dir = Vector3.UnitZ;
                return;
            case ParticleSystemShapeType.Point:
                pos = Vector3.Zero;
                dir = RandomUnit();
                return;
            default:
            {
                // Cone along +Z: a point on the base disc, direction spread by the angle in proportion to the radius.
                float a = NextFloat() * MathF.PI * 2f;
                float rr = shapeEmitFromEdge ? 1f : MathF.Sqrt(NextFloat());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = radial * (rr * shapeRadius);
                float spread = Math.Clamp(shapeAngle, 0f, 90f) * Mathf.Deg2Rad * rr;
                dir = Vector3.Normalize(new Vector3(radial.X * MathF.Sin(spread), radial.Y * MathF.Sin(spread), MathF.Cos(spread)));
                return;
            }
        }
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        simulationSpace == ParticleSystemSimulationSpace.World ? p.position : transform.TransformPoint(p.position);

    /// <summary>A particle's drawn colour and size now (start values shaped by the over-lifetime settings).</summary>
    public Color CurrentColor(in Particle p) => (colorOverLifetime != null ? p.startColor * colorOverLifetime.Evaluate(p.age01) : p.startColor) * rendererColor;
    public float CurrentSize(in Particle p) => sizeOverLifetime != null ? p.startSize * sizeOverLifetime.Evaluate(p.age01) : p.startSize;

    private float Range(float a, float b) => b > a ? a + (b - a) * NextFloat() : a;

    private float NextFloat()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnit()
    {
        float z = NextFloat() * 2f - 1f, a = NextFloat() * MathF.PI * 2f, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>The familiar module view of the main settings.</summary>
    public readonly struct MainModule(ParticleSystem ps)
    {
        public float duration { get => ps.duration; set => ps.duration = value; }
        public bool loop { get => ps.loop; set => ps.loop = value; }
        public float startDelay { get => ps.startDelay; set => ps.startDelay = value; }
        public float startLifetime { get => ps.startLifetime; set => ps.startLifetime = value; }
        public float startSpeed { get => ps.startSpeed; set => ps.startSpeed = value; }
        public float startSize { get => ps.startSize; set => ps.startSize = value; }
        public Color startColor { get => ps.startColor; set => ps.startColor = value; }
        public float gravityModifier { get => ps.gravityModifier; set => ps.gravityModifier = value; }
        public ParticleSystemSimulationSpace simulationSpace { get => ps.simulationSpace; set => ps.simulationSpace = value; }
        public bool playOnAwake { get => ps.playOnAwake; set => ps.playOnAwake = value; }
        public int maxParticles { get => ps.maxParticles; set => ps.maxParticles = value; }
    }

    /// <summary>The familiar module view of the emission settings.</summary>
    public readonly struct EmissionModule(ParticleSystem ps)
    {
        public bool enabled { get => ps.emissionEnabled; set => ps.emissionEnabled = value; }
        public float rateOverTime { get => ps.rateOverTime; set => ps.rateOverTime = value; }
        public int burstCount => ps.bursts.Length;
        public void SetBursts(ParticleSystemBurst[] b) { ps.bursts = b; ps._burstCycles = new int[b.Length]; }
    }
}
