namespace Platform;

/// <summary>How the key light's shadows are drawn: a shadow map (everything casts), contact blobs under the pieces that carry a <see cref="ContactShadow"/> (weak GPUs), or none.</summary>
public enum ShadowMode { Map, Blob, Off }
