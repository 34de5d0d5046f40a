using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>Stores the game's identifier under "GameId" when it is created; it names the folder of the start-up pictures and the privacy text.</summary>
public sealed class GameId : Behaviour
{
    public string gameid = "";

    protected override void Awake()
    {
        Log.Info(gameid);
        SavedSettings.SetString(SavedKeys.GameId, gameid);
    }
}
