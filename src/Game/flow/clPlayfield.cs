using Platform;

namespace Game;

/// <summary>Holds the run's spawned objects, one child folder per element kind.</summary>
public class clPlayfield : Behaviour
{
    /// <summary>The nine folders, linked in the playfield template.</summary>
    public sealed class clTransform
    {
        public Transform? pPlayers, pPlatforms, pItems, pBarriers, pHazards, pEnemies, pProps, pProjectiles, pParticles;
    }

    public Transform? pTransform;
    public clTransform pFolder = new();

    protected override void Awake() => pTransform = transform;

    /// <summary>The folder of an element kind, or null for a kind without one.</summary>
    public Transform? mGetParentFolder(int aKind) => aKind switch
    {
        clGameDefs.cGAME_ELEMENT_PLAYER => pFolder.pPlayers,
        clGameDefs.cGAME_ELEMENT_PLATFORM => pFolder.pPlatforms,
        clGameDefs.cGAME_ELEMENT_ITEM => pFolder.pItems,
        clGameDefs.cGAME_ELEMENT_BARRIER => pFolder.pBarriers,
        clGameDefs.cGAME_ELEMENT_HAZARD => pFolder.pHazards,
        clGameDefs.cGAME_ELEMENT_ENEMY => pFolder.pEnemies,
        clGameDefs.cGAME_ELEMENT_PROP => pFolder.pProps,
        clGameDefs.cGAME_ELEMENT_PROJECTILE => pFolder.pProjectiles,
        clGameDefs.cGAME_ELEMENT_PARTICLE => pFolder.pParticles,
        _ => null,
    };

    public void mEnabled(bool aEnabled) => gameObject.SetActive(aEnabled);

    /// <summary>Removes what a run left in the projectiles and particles folders; the other folders stay.</summary>
    public void mReset()
    {
        mDestroyChildren(pFolder.pProjectiles);
        mDestroyChildren(pFolder.pParticles);
    }

    private static void mDestroyChildren(Transform? aFolder)
    {
        if (aFolder == null) return;
        for (int i = 0; i < aFolder.childCount; i++) Destroy(aFolder.GetChild(i).gameObject);
    }
}
