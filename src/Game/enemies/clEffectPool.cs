using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A few copies of one particle effect built when the run starts, fired again and again instead of being
/// instantiated at each event: a knock in the middle of a run then costs no new objects. The copies keep
/// themselves (their self-removal is off) and are reused once their particles have died out.
/// </summary>
public sealed class clEffectPool
{
    public readonly string particleName;
    private readonly GameObject[] _items;
    private readonly ParticleSystem[][] _systems;
    private readonly clAutoDestructParticleSystem?[] _timers;

    private clEffectPool(string name, GameObject[] items, ParticleSystem[][] systems, clAutoDestructParticleSystem?[] timers)
    {
        particleName = name;
        _items = items;
        _systems = systems;
        _timers = timers;
    }

    /// <summary>The pool of "Particles/PAR_" + name, or null when there is no such effect.</summary>
    public static clEffectPool? Build(string name, int count, Transform? parent)
    {
        var template = AssetStore.Exists<Template>(clGameDefs.cPREFAB_PARTICLE_PATH + name)
            ? AssetStore.Load<Template>(clGameDefs.cPREFAB_PARTICLE_PATH + name) : null;
        if (template == null || count <= 0) return null;
        var items = new GameObject[count];
        var systems = new ParticleSystem[count][];
        var timers = new clAutoDestructParticleSystem?[count];
        for (int i = 0; i < count; i++)
        {
            var go = Platform.Object.Instantiate(template, parent);
            go.name = name;
            timers[i] = go.GetComponent<clAutoDestructParticleSystem>();
            if (timers[i]) timers[i]!.autoDestruct = false;
            systems[i] = go.GetComponentsInChildren<ParticleSystem>(true);
            // Played once here so that the particle buffers exist before the run needs them.
            for (int k = 0; k < systems[i].Length; k++)
            {
                systems[i][k].Play();
                systems[i][k].Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            }
            go.SetActive(false);
            items[i] = go;
        }
        return new clEffectPool(name, items, systems, timers);
    }

    /// <summary>Plays a free copy at the world position; null when every copy is still showing.</summary>
    public GameObject? Fire(Vector3 worldPosition)
    {
        for (int i = 0; i < _items.Length; i++)
        {
            var go = _items[i];
            if (!go || (go.activeSelf && Alive(i))) continue;
            go.transform.position = worldPosition;
            if (!go.activeSelf) go.SetActive(true);
            var s = _systems[i];
            for (int k = 0; k < s.Length; k++)
            {
                s[k].Clear();
                s[k].emissionEnabled = true;
                s[k].Play();
            }
            var timer = _timers[i];
            if (timer)
                for (int k = 0; k < timer!.particles.Length; k++) timer.particles[k]?.Init();
            return go;
        }
        return null;
    }

    private bool Alive(int i)
    {
        var s = _systems[i];
        for (int k = 0; k < s.Length; k++) if (s[k].IsAlive()) return true;
        return false;
    }
}
