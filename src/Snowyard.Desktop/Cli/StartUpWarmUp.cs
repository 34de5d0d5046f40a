using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Desktop.Cli;

/// <summary>
/// Work a fresh process can do on idle cores while the main thread starts the host and builds the first scene:
/// synthesising the game's sounds, making the yard's terrain maps (the scene takes them when it is built,
/// waiting only if they are not done) and reading the level files, running the physics once in a private world and saving settings into a
/// throwaway folder, so that the first contact and the first save of play do not wait for their code.
/// </summary>
public static class StartUpWarmUp
{
    public static void Begin()
    {
        Queue(static () => _ = GameSounds.All);
        Queue(SiteTerrains.Prepare);
        Queue(PhysicsWorld.WarmUp);
        Queue(SettingsStore.WarmUp);
        // The level files are read and checked (layouts and all) once a process; the menus need them soon.
        Queue(static () => _ = LevelTable.Shared);
    }

    private static void Queue(Action work) =>
        ThreadPool.UnsafeQueueUserWorkItem(static w =>
        {
            // Only a head start: whatever fails here happens again, and is reported, where the game needs it.
            try { w(); }
            catch (Exception) { }
        }, work, preferLocal: false);
}
