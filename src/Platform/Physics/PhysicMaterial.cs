namespace Platform;

/// <summary>Surface properties of a collider: friction and bounciness, with how they combine with the other side.</summary>
public sealed class PhysicMaterial
{
    public string name = "";
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    /// <summary>0 = no bounce, 1 = a perfect bounce.</summary>
    public float bounciness;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }
    public PhysicMaterial(string name) { this.name = name; }

    /// <summary>The material of colliders that have none.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    /// <summary>Combines two coefficients the way the two materials ask (the stronger rule wins).</summary>
    internal static float Combine(float a, PhysicMaterialCombine ca, float b, PhysicMaterialCombine cb)
    {
        var mode = Rank(ca) >= Rank(cb) ? ca : cb;
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    private static int Rank(PhysicMaterialCombine c) => c switch
    {
        PhysicMaterialCombine.Average => 0,
        PhysicMaterialCombine.Minimum => 1,
        PhysicMaterialCombine.Multiply => 2,
        _ => 3,
    };
}
