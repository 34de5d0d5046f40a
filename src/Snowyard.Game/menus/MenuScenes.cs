using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>Menu moves by build position: the next or the previous scene of the one that is live now.</summary>
public static class MenuScenes
{
    public static void LoadNext() => LoadRelative(+1);

    public static void LoadPrevious() => LoadRelative(-1);

    private static void LoadRelative(int step)
    {
        var scenes = GameHost.Current.Scenes;
        int target = scenes.ActiveScene.BuildIndex + step;
        if (target < 0 || target >= scenes.SceneCountInBuild)
        {
            Log.Error($"There is no scene at build position {target} to go to from \"{scenes.ActiveScene.Name}\".");
            return;
        }
        scenes.LoadScene(target);
    }
}
