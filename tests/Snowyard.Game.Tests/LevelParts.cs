namespace Snowyard.Game.Tests;

/// <summary>
/// Deals the levels to a few test classes: the cases of one class run one after another, the classes side by
/// side, so a check that plays every level is split among several.
/// </summary>
internal static class LevelParts
{
    public const int Count = 4;

    /// <summary>Levels <paramref name="part"/>, <paramref name="part"/> + Count, … (each level in exactly one part).</summary>
    public static TheoryData<int> Part(int part)
    {
        var d = new TheoryData<int>();
        for (int i = part; i < LevelTable.LevelCount; i += Count) d.Add(i);
        return d;
    }
}
