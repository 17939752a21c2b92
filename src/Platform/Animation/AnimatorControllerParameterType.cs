namespace Platform;

/// <summary>Kinds of animator parameter (numbered as in the usual engine API).</summary>
public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}
