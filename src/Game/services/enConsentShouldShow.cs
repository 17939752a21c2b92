namespace Game;

/// <summary>The consent manager's answer to whether its dialog should be shown.</summary>
public enum enConsentShouldShow { Unknown = 0, True = 1, False = 2 }
