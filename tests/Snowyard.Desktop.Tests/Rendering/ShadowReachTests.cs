using System.Numerics;
using Snowyard.Desktop.Rendering;

namespace Snowyard.Desktop.Tests;

/// <summary>Which casters the shadow pass draws: a camera at the origin looking along +z, the sun high behind it.</summary>
public class ShadowReachTests
{
    private static readonly ShadowReach Reach = new(Matrix4x4.Identity, 0.6f, 0.6f, 0.1f, 42f, Vector3.Normalize(new Vector3(0, 1, -1)), texel: 0.07f);

    [Theory]
    [InlineData("a cone ahead on the ground", 0, 0.5f, 10, 0.5f, 0, true)]
    [InlineData("a cone behind the camera: its short shadow stays behind", 0, 0.5f, -10, 0.5f, 0, false)]
    [InlineData("a lamp up a pole behind the camera: its shadow falls into the view", 0, 12, -6, 0.5f, 0, true)]
    [InlineData("a cone on a rise behind the camera: from the ground under it, its short shadow stays behind", 0, 6.5f, -6, 0.5f, 6, false)]
    [InlineData("the same cone 6 m above open ground: its long shadow comes into the view", 0, 6.5f, -6, 0.5f, 0, true)]
    [InlineData("a cone far off the side of the view", 40, 0.5f, 10, 0.5f, 0, false)]
    [InlineData("a tree just off the side whose shadow comes in", 9, 3, 10, 3, 0, true)]
    [InlineData("a cone past the shadows' reach", 0, 0.5f, 60, 0.5f, 0, false)]
    [InlineData("a bolt smaller than a texel of the map", 0, 0.5f, 5, 0.03f, 0, false)]
    public void A_caster_is_drawn_into_the_map_only_when_its_shadow_can_land_in_the_picture(string what, float x, float y, float z, float radius, float ground, bool drawn)
    {
        Assert.True(Reach.Reaches(new Vector3(x, y, z), radius, ground) == drawn, what);
    }

    [Fact]
    public void With_the_sun_at_the_horizon_every_caster_big_enough_is_drawn()
    {
        var low = new ShadowReach(Matrix4x4.Identity, 0.6f, 0.6f, 0.1f, 42f, Vector3.Normalize(new Vector3(0, 0.02f, -1)), texel: 0.07f);
        Assert.False(low.SunUp);
        Assert.True(low.Reaches(new Vector3(0, 0.5f, -10), 0.5f, 0));
        Assert.False(low.Reaches(new Vector3(0, 0.5f, -10), 0.03f, 0));
    }
}
