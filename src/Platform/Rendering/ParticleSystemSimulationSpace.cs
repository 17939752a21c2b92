namespace Platform;

/// <summary>Local: particles move with the emitter's object. World: once emitted they stay where the world put them.</summary>
public enum ParticleSystemSimulationSpace { Local, World }
