/*
 * One alpha stop of a Gradient, which expects ascending times.
 */
namespace Platform;

public struct GradientAlphaKey(float alpha, float time)
{
    public float alpha = alpha;
    public float time = time;
}
