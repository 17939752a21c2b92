namespace Platform;

/// <summary>Tests of a transition condition against a parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool true, or a trigger that is set (the transition consumes it).</summary>
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}
