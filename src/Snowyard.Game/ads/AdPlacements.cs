
namespace Snowyard.Game;

/// <summary>The advertising SDK's placement identifiers.</summary>
public static class AdPlacements
{
    public const int Default = 27;
    public const int MainMenu = 1;
    public const int SelectionScene = 2;
    public const int FinalScene = 3;
    public const int OnSuccess = 4;
    public const int OnFailure = 5;
    public const int OnPause = 6;
    public const int StoreScene = 7;
    public const int Gameplay = 8;
    public const int MidScene1 = 9;
    public const int MidScene2 = 10;
    public const int MidScene3 = 11;
    public const int AppExit = 12;
    public const int LoadingScene1 = 13;
    public const int LoadingScene2 = 14;
    public const int onReward = 15;
}
