/*
 * One colour stop of a Gradient, whose alpha Evaluate overwrites.
 */
namespace Platform;

public struct GradientColorKey(Color color, float time)
{
    public Color color = color;
    public float time = time;
}
