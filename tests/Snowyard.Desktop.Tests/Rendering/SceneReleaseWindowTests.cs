namespace Snowyard.Desktop.Tests;

/// <summary>Loading scene after scene in one window: what only an old scene drew is let go.</summary>
public sealed class SceneReleaseWindowTests
{
    [WindowFact]
    public void Scene_after_scene_the_renderer_holds_no_more_than_after_two_rounds_and_an_old_picture_is_let_go()
    {
        using var screen = VirtualScreen.Start(640, 360);
        var r = ChildWindow.Run(screen, "reloads", "--rounds", "6", "--width", "640", "--height", "360");
        Assert.True(r.ExitCode == 0, r.Output);
        var early = r["early"].Split(',').Select(int.Parse).ToArray();
        var late = r["late"].Split(',').Select(int.Parse).ToArray();
        // Six rounds through the four scenes hold what two rounds held, give or take what one scene builds anew.
        Assert.True(late[0] <= early[0] + 8, $"meshes held: {early[0]} after two rounds, {late[0]} after six");
        Assert.True(late[1] <= early[1] + 2, $"textures held: {early[1]} after two rounds, {late[1]} after six");
        Assert.Equal("gone", r["splash"]);
    }
}
