using Platform;

namespace Game;

/// <summary>
/// Sits on the root of a particle effect: once every watched emitter has ended, the effect's scene object
/// destroys itself, so callers fire an effect and forget it.
/// </summary>
public class clAutoDestructParticleSystem : Behaviour
{
    public bool autoDestruct = true;
    public bool overrideLayer;
    public string sortingLayerName = "";
    public clParticleData[] particles = Array.Empty<clParticleData>();

    protected override void Awake()
    {
        for (int i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            if (p == null) continue;
            p.Init();
            if (overrideLayer && p.particleSystem != null) p.particleSystem.sortingLayerName = sortingLayerName;
        }
    }

    protected override void LateUpdate()
    {
        bool anyRunning = false;
        // Every record every frame, so each one stops its own emission when its time is up.
        for (int i = 0; i < particles.Length; i++)
            if (particles[i] != null && particles[i].Process()) anyRunning = true;
        if (!anyRunning && autoDestruct) Destroy(gameObject);
    }
}
