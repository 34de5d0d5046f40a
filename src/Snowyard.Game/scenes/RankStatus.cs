using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>Writes the player's own rank under the rank band when the selection opens.</summary>
public sealed class RankStatus : Behaviour
{
    public Text? Line;

    protected override void Start()
    {
        if (Line is null) return;
        int flare = Mode_selection.FlareFor(SavedKeys.ReadInt(SavedKeys.Tank1));
        Line.Content = SelectionScene.RankLine(flare < 0 ? SelectionScene.Ranks.Length - 1 : flare);
    }
}
