namespace Game;

/// <summary>The privacy regulation the consent manager found the device under.</summary>
public enum enConsentZone { Unknown = 0, None = 1, GDPR = 2, CCPA = 3 }
