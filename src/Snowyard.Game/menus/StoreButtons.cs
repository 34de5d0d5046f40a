using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The store buttons a menu carries: rate us, more games and the four other titles.</summary>
public static class StoreButtons
{
    private static readonly Color Store = new(0.16f, 0.55f, 0.35f);

    private const float StepX = 170, StepY = 68;

    /// <summary>
    /// Lays the six buttons at <paramref name="anchor"/>, <paramref name="columns"/> to a row (one row by
    /// default); returns the <see cref="shop"/> they call. The game's own two buttons read in the player's
    /// language; the other titles keep the names the store-links file gives them.
    /// </summary>
    public static shop Build(Transform parent, Vector2 anchor, Vector2 position, int columns = 6)
    {
        columns = Math.Clamp(columns, 1, 6);
        int rows = (6 + columns - 1) / columns;
        var row = new GameObject("StoreButtons", parent);
        Ui.Rect(row).At(anchor, position, new Vector2(columns * StepX - 10, rows * StepY - 4));
        var s = row.AddComponent<shop>();
        var links = s.Links;
        var entries = new (string Name, string Label, Action Handler)[]
        {
            ("Rateus", Strings.Text("store.rate_us"), s.Rateus),
            ("moregames", Strings.Text("store.all_games"), s.moregames),
            ("OtherGame1", Label(links.OtherTitles[0], Strings.Format("store.title_n", 1)), s.OtherGame1),
            ("OtherGame2", Label(links.OtherTitles[1], Strings.Format("store.title_n", 2)), s.OtherGame2),
            ("OtherGame3", Label(links.OtherTitles[2], Strings.Format("store.title_n", 3)), s.OtherGame3),
            ("OtherGame4", Label(links.OtherTitles[3], Strings.Format("store.title_n", 4)), s.OtherGame4),
        };
        for (int i = 0; i < entries.Length; i++)
        {
            var b = Ui.Button(row.Transform, entries[i].Name, entries[i].Label, new Vector2(0, 1), new Vector2(i % columns * StepX, -(i / columns) * StepY), new Vector2(160, 60), Store, entries[i].Handler, 20);
            Ui.Rect(b.GameObject).Pivot = new Vector2(0, 1);
        }
        return s;
    }

    private static string Label(StoreLink? link, string fallback) => link?.Label ?? fallback;
}
