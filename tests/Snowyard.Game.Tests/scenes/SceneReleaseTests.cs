using System.Runtime.CompilerServices;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>One process loading scene after scene: nothing of an old scene is held once a new one is live.</summary>
public sealed class SceneReleaseTests
{

    // Not inlined, so no reference to the old scene stays on the test's own stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Scene, WeakReference Terrain, WeakReference Machine) Watch(GamePlayRun run) => Watch(run.Scene);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Scene, WeakReference Terrain, WeakReference Machine) Watch(Scene scene) =>
        (new WeakReference(scene),
         new WeakReference(scene.FindObjectOfType<Terrain>()?.Data ?? throw new InvalidOperationException("no terrain")),
         new WeakReference(scene.FindIncludingInactive("Excavator") ?? throw new InvalidOperationException("no excavator")));

    [Fact]
    public void An_old_gameplay_scene_its_terrain_and_machines_are_let_go_after_a_few_loads()
    {
        using var run = new GamePlayRun(13);
        run.Run(3f); // the level has started: routines, delayed calls and sounds are under way
        var old = Watch(run);
        foreach (int level in new[] { 0, 21, 33 })
        {
            GlobalScripts.CurrLevelIndex = level;
            run.Host.Scenes.LoadScene(GameScenes.GamePlayPosition);
            run.Run(1f);
        }
        // Through the menus and back, as a player does between levels.
        run.Host.Scenes.LoadScene(GameScenes.MainMenuPosition);
        run.Run(0.5f);
        run.Host.Scenes.LoadScene(GameScenes.GamePlayPosition);
        run.Run(0.5f);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.Scene.IsAlive, "the first gameplay scene is still held");
        Assert.False(old.Terrain.IsAlive, "its terrain data is still held");
        Assert.False(old.Machine.IsAlive, "its excavator is still held");
    }
}
