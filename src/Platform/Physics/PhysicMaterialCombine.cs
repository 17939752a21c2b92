namespace Platform;

/// <summary>How two touching materials combine a coefficient. When the two differ, the later entry wins.</summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 2,
    Multiply = 1,
    Maximum = 3,
}
