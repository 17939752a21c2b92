using System.Numerics;
using Platform;

namespace Game;

/// <summary>A magnet: pulls the bodies inside its sphere towards itself, or pushes them away, in the plane of play.</summary>
public class clModMagnet : clModBase
{
    public GameObject? attractParticles;
    public GameObject? repelParticles;
    public SphereCollider? theCollider;
    public float magnetForce = 30f;
    public float magnetRadius = 10f;
    public bool magnetRepel;

    public clModMagnet() { modType = eMod.MAGNET; }

    public override void ApplyModSettings()
    {
        if (theCollider) theCollider!.radius = magnetRadius;
        if (repelParticles) repelParticles!.SetActive(magnetRepel);
        if (attractParticles) attractParticles!.SetActive(!magnetRepel);
    }

    /// <summary>The force on a body at that position: same strength at every distance, none at the centre.</summary>
    public Vector3 ForceAt(Vector3 bodyPosition)
    {
        var here = transform.position;
        var d = magnetRepel ? bodyPosition - here : here - bodyPosition;
        d.X = 0f;
        float len = d.Length();
        return len > 1e-6f ? d / len * magnetForce : Vector3.Zero;
    }

    public override Vector3 ForceOn(Vector3 bodyPosition) => ForceAt(bodyPosition);
}
