using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// The per-world animation pass: every frame, after Update and the coroutines and before
/// LateUpdate, each live animator advances and poses its children, so LateUpdate code (cameras,
/// attachments) sees this frame's pose.
/// </summary>
internal sealed class AnimationSystem
{
    private static readonly ConditionalWeakTable<World, AnimationSystem> Systems = new();
    private readonly World _world;
    private readonly SceneList<Behaviour> _animated = new();

    private AnimationSystem(World world)
    {
        _world = world;
        world.AfterUpdate += Tick;
    }

    public static AnimationSystem For(World world) => Systems.GetValue(world, static w => new AnimationSystem(w));

    public void Add<T>(T a) where T : Behaviour, IAnimated => _animated.Add(a);
    public void Remove<T>(T a) where T : Behaviour, IAnimated => _animated.Remove(a);

    private void Tick()
    {
        float dt = _world.Time.deltaTime, unscaled = _world.Time.unscaledDeltaTime;
        for (int i = 0; i < _animated.Count; i++)
        {
            var a = (IAnimated)_animated[i];
            if (!a.ShouldAnimate) continue;
            try { a.Advance(dt, unscaled); }
            catch (Exception e) { Debug.Log($"ERROR: animation of \"{(a as Component)?.name}\" failed: {e.Message}"); }
        }
    }
}
