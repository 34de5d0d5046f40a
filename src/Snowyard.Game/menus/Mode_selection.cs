using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Lights the mode button that matches the player's progress: one highlight for every forty open levels,
/// and none touched at all from 280 on.
/// </summary>
public sealed class Mode_selection : Behaviour
{
    public static int LevelsPerMode => LevelTable.LevelCount;

    public GameObject? flare1, flare2, flare3, flare4, flare5, flare6, flare7;

    // The highlight reads the progress as saved, before the level list mends or caps it.
    public override int ExecutionOrder => -10;

    public GameObject?[] Flares => new[] { flare1, flare2, flare3, flare4, flare5, flare6, flare7 };

    /// <summary>The highlight shown for a progress value (0 to 6), or -1 when every highlight keeps its state.</summary>
    public static int FlareFor(int tank1) => tank1 >= LevelsPerMode * 7 ? -1 : Math.Max(0, tank1) / LevelsPerMode;

    protected override void Start()
    {
        int shown = FlareFor(SelectionProgress.ReadTank1());
        if (shown < 0) return;
        var flares = Flares;
        for (int i = 0; i < flares.Length; i++) flares[i]?.SetActive(i == shown);
    }

    protected override void OnEnable() { }
}
