using System.Numerics;
using Platform;
using static Tests.PhysicsLayer.PhysicsScene;

namespace Tests.PhysicsLayer;

/// <summary>
/// A body asleep is left out of the step until something brings it back: each way of disturbing it must still
/// reach the body and its transform.
/// </summary>
public class RestingBodyTests
{
    public enum Nudge { TransformPlaced, ParentMoved, VelocitySet, HitByAnother, GroundMovedAway, LayerMadeToMissTheGround }

    [Theory]
    [InlineData(Nudge.TransformPlaced)]
    [InlineData(Nudge.ParentMoved)]
    [InlineData(Nudge.VelocitySet)]
    [InlineData(Nudge.HitByAnother)]
    [InlineData(Nudge.GroundMovedAway)]
    [InlineData(Nudge.LayerMadeToMissTheGround)]
    public void A_sleeping_ball_disturbed_moves_and_its_transform_follows(Nudge nudge)
    {
        using var t = new TestHost();
        // Layer 8 misses the ground's layer from the start: only the ball's own layer change is news to the step.
        Physics.IgnoreLayerCollision(0, 8, true);
        var ground = Ground();
        var holder = new GameObject("Holder");
        var ball = Ball("Ball", new Vector3(0f, 0.5f, 0f));
        if (nudge == Nudge.ParentMoved) ball.transform.SetParent(holder.transform, true);
        Simulate(t, 2f);
        Assert.True(ball.IsSleeping(), "the ball has come to rest");
        var rest = ball.transform.position;
        Simulate(t, 0.5f);
        Assert.Equal(rest, ball.transform.position);

        switch (nudge)
        {
            case Nudge.TransformPlaced: ball.transform.position = rest + new Vector3(0f, 0f, 3f); break;
            case Nudge.ParentMoved: holder.transform.position = new Vector3(0f, 0f, 3f); break;
            case Nudge.VelocitySet: ball.velocity = new Vector3(0f, 0f, 3f); break;
            case Nudge.HitByAnother: Ball("Thrown", new Vector3(0f, 0.5f, -3f)).velocity = new Vector3(0f, 0f, 6f); break;
            case Nudge.GroundMovedAway: ground.transform.position += new Vector3(0f, -1.5f, 0f); break;
            case Nudge.LayerMadeToMissTheGround:
                ball.gameObject.layer = 8;
                ball.WakeUp();
                break;
        }
        Simulate(t, 1f);
        var moved = ball.transform.position;
        Assert.True(Vector3.Distance(moved, rest) > 0.5f, $"{nudge}: the ball stayed at {moved}");
        // What is drawn is where the body is.
        Assert.True(Vector3.Distance(moved, ball.position) < 0.2f, $"{nudge}: drawn at {moved}, simulated at {ball.position}");
        Physics.IgnoreLayerCollision(0, 8, false);
    }
}
