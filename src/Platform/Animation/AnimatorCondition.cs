namespace Platform;

/// <summary>One test a transition needs: parameter (by index in the controller), mode, threshold.</summary>
public readonly record struct AnimatorCondition(int parameter, AnimatorConditionMode mode, float threshold)
{
    public bool Holds(float value) => mode switch
    {
        AnimatorConditionMode.If => value != 0f,
        AnimatorConditionMode.IfNot => value == 0f,
        AnimatorConditionMode.Greater => value > threshold,
        AnimatorConditionMode.Less => value < threshold,
        AnimatorConditionMode.Equals => value == threshold,
        AnimatorConditionMode.NotEqual => value != threshold,
        _ => false,
    };
}
