using System.Numerics;
using Snowyard.Engine;
using Snowyard.Engine.Tests.Core;

namespace Snowyard.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private static (TestWorld World, ParticleEmitter Emitter) Make(Action<ParticleEmitter> setup)
    {
        ParticleEmitter? e = null;
        var world = new TestWorld(_ =>
        {
            var go = new GameObject("Spray");
            go.Transform.Position = new Vector3(0, 5, 0);
            e = go.AddComponent(setup);
        });
        if (e is null) world.Frames(1); // the scene is built at the first frame
        return (world, e!);
    }

    [Fact]
    public void It_births_at_its_rate_keeps_within_its_pool_and_lets_particles_die_after_their_life()
    {
        var (world, e) = Make(p => { p.Capacity = 50; p.Rate = 30; p.Lifetime = 10; });
        using var _ = world;
        world.Frames(60); // one second
        Assert.InRange(e.Count, 28, 31);
        world.Frames(240);
        Assert.Equal(50, e.Count); // full pool: births wait for deaths
        e.Emitting = false;
        world.Frames(60 * 14); // longer than the longest life (130 %)
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void Particles_fly_along_the_forward_axis_fall_with_gravity_and_stop_at_the_floor()
    {
        var (world, e) = Make(p =>
        {
            p.Rate = 0; p.Speed = 4; p.Spread = 0; p.Gravity = 9.81f; p.Drag = 0; p.Lifetime = 5; p.FloorY = 1f;
            p.EmitBox = Vector3.Zero;
        });
        using var _ = world;
        world.Frames(1);
        e.Burst(1);
        world.Frames(12); // 0.2 s
        var p = e.PositionOf(0);
        Assert.InRange(p.Z, 0.7f, 0.9f);          // 4 m/s forward
        Assert.InRange(p.Y, 4.7f, 4.85f);         // half g t² below the start
        world.Frames(120);
        Assert.Equal(1f, e.PositionOf(0).Y, 3);   // resting on the floor
    }

    [Fact]
    public void A_hidden_emitter_clears_and_running_ones_allocate_nothing_per_frame()
    {
        var (world, e) = Make(p => { p.Capacity = 200; p.Rate = 120; p.Lifetime = 1; });
        using var _ = world;
        world.Frames(120); // steady state: as many born as die
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) e.Advance(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(e.Count > 50);
        e.GameObject.SetActive(false);
        Assert.Equal(0, e.Count);
        Assert.DoesNotContain(e, ParticleEmitter.All);
    }
}
