namespace Platform;

/// <summary>Where particles start and which way they go: a cone along the object's forward, a sphere, a hemisphere, a box, or a point.</summary>
public enum ParticleSystemShapeType { Cone, Sphere, Hemisphere, Box, Point }
