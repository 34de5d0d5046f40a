using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The panel of the snow readout, under the level's badges at the top left.</summary>
public sealed class SnowReadout : Behaviour
{
    public Text Line = null!;

    /// <summary>Hides the panel after <paramref name="seconds"/> of play.</summary>
    public void HideIn(float seconds) => Invoke(nameof(Hide), seconds);

    public void Hide() => GameObject.SetActive(false);
}
