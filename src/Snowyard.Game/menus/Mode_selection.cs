using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Lights the mode button that matches the player's progress: one highlight for every band of forty in the
/// saved progress, and none touched at all from 280 on. The bands are the design's thresholds of progress,
/// whatever the number of level files.
/// </summary>
public sealed class Mode_selection : Behaviour
{
    /// <summary>The width of one highlight's band of progress (the design's table: 0–39, 40–79, … 240–279).</summary>
    public const int ProgressPerFlare = 40;

    public GameObject? flare1, flare2, flare3, flare4, flare5, flare6, flare7;

    // The highlight reads the progress as saved, before the level list mends or caps it.
    public override int ExecutionOrder => -10;

    public GameObject?[] Flares => new[] { flare1, flare2, flare3, flare4, flare5, flare6, flare7 };

    /// <summary>The highlight shown for a progress value (0 to 6), or -1 when every highlight keeps its state.</summary>
    public static int FlareFor(int tank1) => tank1 >= ProgressPerFlare * 7 ? -1 : Math.Max(0, tank1) / ProgressPerFlare;

    protected override void Start()
    {
        int shown = FlareFor(SelectionProgress.ReadTank1());
        if (shown < 0) return;
        var flares = Flares;
        for (int i = 0; i < flares.Length; i++) flares[i]?.SetActive(i == shown);
    }

    protected override void OnEnable() { }
}
