namespace Platform;

/// <summary>
/// A soft dark disc on the surface beneath the object (found by a ray cast straight down), drawn when the shadows
/// are blobs instead of a shadow map. It grows and fades with the height, so the gap between a piece in the air
/// and the course below it still reads on a GPU too weak for the shadow map. Drawing only: it changes nothing in play.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>The disc's radius when the piece touches the surface.</summary>
    public float radius = 0.5f;
    /// <summary>How far below the object's origin its underside is (a ball's radius; 0 for a piece standing on its origin).</summary>
    public float bottom = 0.5f;
    /// <summary>No disc is drawn when the surface is farther below than this.</summary>
    public float maxDistance = 12f;

    internal override void OnAttachedInternal() { var s = RenderScene.For(this); s.Add(s.contactShadows, this); }
    internal override void OnDetachedInternal() { var s = RenderScene.For(this); s.Remove(s.contactShadows, this); }
}
