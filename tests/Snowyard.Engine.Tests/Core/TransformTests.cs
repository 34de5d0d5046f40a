using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static float AngleDiff(float a, float b) => MathF.Abs(MathUtil.SignedAngle(a - b));

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(80, 200, 300)]
    [InlineData(300, 45, 170)]
    public void Euler_angles_round_trip_in_zero_to_360(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        foreach (var v in new[] { e.X, e.Y, e.Z }) Assert.InRange(v, 0f, 359.9999f);
        Assert.True(AngleDiff(x, e.X) < 0.01f && AngleDiff(y, e.Y) < 0.01f && AngleDiff(z, e.Z) < 0.01f, $"{x},{y},{z} -> {e}");
    }

    [Theory]
    // Roll first, then pitch, then yaw: the order shows in where the forward and up axes end up.
    [InlineData(0, 90, 0, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, -1, 0, 0, 0, 1)]
    [InlineData(0, 0, 90, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 90, 0, 0, -1, 0, 1, 0, 0)]
    public void Euler_composition_is_roll_then_pitch_then_yaw(float x, float y, float z, float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var q = MathUtil.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
        Near(new Vector3(ux, uy, uz), Vector3.Transform(Vector3.UnitY, q));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_or_resets_the_world_pose(bool worldPositionStays)
    {
        using var w = new TestWorld();
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.EulerAngles = new Vector3(0, 30, 0);
        child.Transform.SetParent(parent.Transform, worldPositionStays);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), child.Transform.Position);
            Assert.True(AngleDiff(30, child.Transform.EulerAngles.Y) < 0.01f);
            Near(Vector3.One, child.Transform.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.Transform.LocalPosition);
            // Local (1, 2, 3) scaled by 2 and turned 90 degrees about y, then moved by the parent.
            Near(new Vector3(10 + 6, 4, -2), child.Transform.Position);
        }
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
        Assert.DoesNotContain(child, w.Host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var w = new TestWorld();
        var a = new GameObject("A");
        var b = new GameObject("B", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void LookAt_faces_the_point_with_the_given_up()
    {
        using var w = new TestWorld();
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(0, 5, -10);
        go.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), go.Transform.Forward);
        Assert.True(go.Transform.Up.Y > 0);
        Near(Vector3.UnitX, go.Transform.Right);
    }

    [Fact]
    public void Rotate_about_own_axes_differs_from_world_axes()
    {
        using var w = new TestWorld();
        var a = new GameObject("A");
        a.Transform.EulerAngles = new Vector3(0, 90, 0);
        a.Transform.Rotate(new Vector3(30, 0, 0), Space.Self); // pitch about its own right axis (world -z)
        var b = new GameObject("B");
        b.Transform.EulerAngles = new Vector3(0, 90, 0);
        b.Transform.Rotate(new Vector3(30, 0, 0), Space.World); // pitch about world x
        Assert.True(MathF.Abs(a.Transform.EulerAngles.X - 30f) < 0.01f);
        Assert.True(MathF.Abs(b.Transform.EulerAngles.X - 30f) > 1f);
        Near(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0), a.Transform.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0, 10, 0, 0, 3, 3, 0, 0)]
    [InlineData(0, 0, 0, 1, 0, 0, 3, 1, 0, 0)]
    [InlineData(5, 5, 5, 5, 5, 5, 1, 5, 5, 5)]
    public void MoveTowards_moves_straight_by_at_most_the_step(float ax, float ay, float az, float bx, float by, float bz, float step, float ex, float ey, float ez)
    {
        Near(new Vector3(ex, ey, ez), MathUtil.MoveTowards(new Vector3(ax, ay, az), new Vector3(bx, by, bz), step));
    }

    [Fact]
    public void Interpolation_is_clamped()
    {
        Assert.Equal(10f, MathUtil.Lerp(0f, 10f, 2f));
        var q = MathUtil.Slerp(Quaternion.Identity, MathUtil.Euler(0, 90, 0), 0.5f);
        Assert.True(MathF.Abs(MathUtil.ToEuler(q).Y - 45f) < 0.01f);
    }
}
