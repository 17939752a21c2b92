using Platform;

namespace Game;

/// <summary>A force field mounted on a level piece when the level is populated.</summary>
public abstract class clModBase : Behaviour
{
    public enum eMod { FAN = 0, MAGNET = 1 }

    public eMod modType;

    public abstract void ApplyModSettings();
}
