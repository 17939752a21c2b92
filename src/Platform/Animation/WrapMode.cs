namespace Platform;

/// <summary>What a legacy animation does at the end of its clip (numbered as in the usual engine API).</summary>
public enum WrapMode
{
    /// <summary>The clip's own loop flag decides.</summary>
    Default = 0,
    /// <summary>Stops at the end, holding the last pose.</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Holds the last pose and keeps counting as playing.</summary>
    ClampForever = 8,
}
