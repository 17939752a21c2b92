/*
 * Kinds of Light; Spot is the zero value, not Directional.
 */
namespace Platform;

public enum LightType { Spot, Directional, Point }
