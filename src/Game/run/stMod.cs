using Platform;

namespace Game;

/// <summary>One mod slot of a level piece; the mounted mod is remembered in it.</summary>
public class stMod
{
    public Transform? spawnPoint;
    public clModBase.eMod modType;
    public float fanForce = 30f;
    public float magnetForce = 30f;
    public float magnetRadius = 10f;
    public bool magnetRepel;
    public clModBase? modScript;
    public GameObject? modGameObj;
}
