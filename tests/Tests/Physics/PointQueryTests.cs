/*
 * Checks which 2D collider a point query returns when several overlap, and how outlines follow
 * their transforms. Button stacks equal boxes that differ only in z, so the winner depends on z,
 * enabled state, activity and layer mask. The steps of a test build on one another, as earlier
 * changes stay in force.
 */
using System.Numerics;
using Platform;

namespace Tests.PhysicsLayer;

public class PointQueryTests
{
    private static BoxCollider2D Button(string name, float z, Vector2? size = null)
    {
        var go = new GameObject(name);
        // The default size covers x 0 to 2 and y 1.5 to 2.5, so the point (1.5, 2.2) lies in every
        // button of the first test.
        go.transform.position = new Vector3(1f, 2f, z);
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size ?? new Vector2(2f, 1f);
        return c;
    }

    [Fact]
    public void The_lowest_z_wins_and_disabled_inactive_or_masked_colliders_are_skipped()
    {
        using var t = new TestHost();
        var back = Button("Back", 8f);
        var middle = Button("Middle", 5f);
        var front = Button("Front", 2f);
        var at = new Vector2(1.5f, 2.2f);
        Assert.Same(front, Physics2D.OverlapPoint(at));
        front.enabled = false;
        Assert.Same(middle, Physics2D.OverlapPoint(at));
        middle.gameObject.layer = Layers.NameToLayer("SwipeControl");
        Assert.Same(back, Physics2D.OverlapPoint(at, ~Layers.GetMask("SwipeControl")));
        Assert.Same(middle, Physics2D.OverlapPoint(at, Layers.GetMask("SwipeControl")));
        middle.gameObject.SetActive(false);
        Assert.Same(back, Physics2D.OverlapPoint(at));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3.1f, 2f)));
        Platform.Object.Destroy(back.gameObject);
        // Destroy needs a frame to take effect. By then front is disabled, middle inactive and
        // back gone, so nothing is left to hit.
        t.Step();
        Assert.Null(Physics2D.OverlapPoint(at));
    }

    [Fact]
    public void Outlines_follow_offset_scale_and_rotation()
    {
        using var t = new TestHost();
        var box = Button("Box", 0f, new Vector2(2f, 2f));
        box.offset = new Vector2(1f, 0f);
        box.transform.localScale = new Vector3(2f, 1f, 1f);
        // Local x in [0, 2] → world x in [1 + 0, 1 + 4].
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(4.9f, 2f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 2f)));
        // After a quarter turn the long side runs along y: the box covers x 0 to 2 and y 2 to 6,
        // so x 4.9 is now outside.
        box.transform.eulerAngles = new Vector3(0f, 0f, 90f);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4.9f, 2f)));

        var go = new GameObject("Round");
        go.transform.position = new Vector3(10f, 0f, 1f);
        go.transform.localScale = new Vector3(3f, 1f, 1f);
        var circle = go.AddComponent<CircleCollider2D>();
        // The probes go along y, where the scale is just 1. A hit at 1.4 therefore shows that the
        // larger x scale sets the radius in all directions; an ellipse would end at 0.5.
        circle.radius = 0.5f; // 1.5 in world, the larger scale
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(10f, 1.4f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10f, 1.6f)));
    }
}
