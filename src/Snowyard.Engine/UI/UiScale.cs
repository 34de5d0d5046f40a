namespace Snowyard.Engine;

/// <summary>
/// The player's interface scale: every canvas of the host multiplies its scale to the window by it, so texts,
/// pictures and the areas that take the pointer grow (or shrink) together. A host service; without one the
/// scale is 100 %. A canvas never grows past the size at which the room its layout needs
/// (<see cref="Canvas.MinimumSize"/>) still fits the window: what cannot grow as far as asked grows as far as
/// fits.
/// </summary>
public sealed record UiScale
{
    public const int Smallest = 75;
    public const int Largest = 200;

    /// <summary>The scales offered, in per cent.</summary>
    public static readonly int[] Steps = { 75, 90, 100, 125, 150, 175, 200 };

    public UiScale(int percent) => Percent = Math.Clamp(percent, Smallest, Largest);

    public int Percent { get; }

    public float Factor => Percent / 100f;

    /// <summary>The factor of <paramref name="host"/>'s scale, 1 when it has none.</summary>
    public static float FactorOf(GameHost? host) => host?.GetService<UiScale>() is { } s ? s.Factor : 1f;

    /// <summary>The step after (or before, for a negative <paramref name="delta"/>) <paramref name="percent"/>, held at the ends.</summary>
    public static int Step(int percent, int delta)
    {
        int at = 0;
        while (at < Steps.Length - 1 && Steps[at] < percent) at++;
        if (delta > 0 && Steps[at] > percent) delta--; // between two steps, the next one up is one step on
        return Steps[Math.Clamp(at + delta, 0, Steps.Length - 1)];
    }
}
