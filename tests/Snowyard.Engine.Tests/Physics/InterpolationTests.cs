using System.Numerics;
using Snowyard.Engine;
using static Snowyard.Engine.Tests.Physics.PhysicsFixture;

namespace Snowyard.Engine.Tests.Physics;

public class InterpolationTests
{
    /// <summary>
    /// A body gliding at 15 m/s: physics steps at 50 Hz move it 0.3 m at a time, so at frame rates that are
    /// not 50 Hz its transform moves unevenly (some frames not at all). Drawn between its last two steps it
    /// advances by the frame's share every frame.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(45)]
    public void A_moving_body_is_drawn_advancing_evenly_every_frame_at_any_frame_rate(int hz)
    {
        RigidBody body = null!;
        using var host = Host(() =>
        {
            body = Ball("Glider", new Vector3(0, 5, 0)).GetComponent<RigidBody>()!;
            body.UseGravity = false;
        });
        body.Velocity = new Vector3(15, 0, 0);
        for (int i = 0; i < 10; i++) host.Step(1f / hz);

        float expected = 15f / hz;
        var transformSteps = new List<float>();
        float last = RigidBody.DrawnPose(body.Transform).Position.X, lastTransform = body.Transform.Position.X;
        for (int i = 0; i < 2 * hz; i++)
        {
            host.Step(1f / hz);
            float drawn = RigidBody.DrawnPose(body.Transform).Position.X;
            Assert.True(MathF.Abs(drawn - last - expected) < 0.02f * 15f / 50f + 1e-3f,
                $"frame {i}: drawn {drawn - last:F3} m on, expected {expected:F3}");
            transformSteps.Add(body.Transform.Position.X - lastTransform);
            last = drawn;
            lastTransform = body.Transform.Position.X;
        }
        // The transform itself moves in whole steps (the unevenness the drawing hides), except at 50 Hz.
        if (hz != 50) Assert.True(transformSteps.Max() - transformSteps.Min() > 0.2f);
    }

    [Fact]
    public void A_body_moved_by_hand_is_drawn_where_it_was_put_and_a_kinematic_one_where_it_is()
    {
        RigidBody body = null!, rig = null!;
        using var host = Host(() =>
        {
            body = Ball("Glider", new Vector3(0, 5, 0)).GetComponent<RigidBody>()!;
            body.UseGravity = false;
            rig = Ball("Rig", new Vector3(0, 5, 10)).GetComponent<RigidBody>()!;
            rig.IsKinematic = true;
        });
        body.Velocity = new Vector3(15, 0, 0);
        for (int i = 0; i < 10; i++) host.Step(1f / 60);
        body.Transform.Position = new Vector3(50, 5, 0);
        Assert.Equal(new Vector3(50, 5, 0), RigidBody.DrawnPose(body.Transform).Position);
        rig.Transform.Position = new Vector3(3, 5, 10);
        host.Step(1f / 60);
        Assert.Equal(rig.Transform.Position, RigidBody.DrawnPose(rig.Transform).Position);
    }
}
