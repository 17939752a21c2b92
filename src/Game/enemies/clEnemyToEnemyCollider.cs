using Platform;

namespace Game;

/// <summary>A level collider that hurts: the death zone under a course.</summary>
public class clEnemyToEnemyCollider : Behaviour
{
    public enum eColliderType { DEATH_ZONE = 0, SENTRY = 1, FINISH_LINE = 2 }

    public eColliderType colliderType = eColliderType.DEATH_ZONE;
}
