namespace Snowyard.Engine;

/// <summary>The running application.</summary>
public static class Application
{
    /// <summary>Ends the application once the current frame is over: the scene is torn down and the settings are saved.</summary>
    public static void Quit() => GameHost.Current.RequestQuit();
}
