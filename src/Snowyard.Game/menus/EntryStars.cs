using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>A level entry's best grade in stars, read from the records when the selection opens; empty for a level never won.</summary>
public sealed class EntryStars : Behaviour
{
    public int Level;
    public Text? Line;

    /// <summary>Adds the star line to an entry's open face.</summary>
    public static EntryStars Add(Transform face, int level)
    {
        var line = Ui.Label(face, "Stars", "", 18, Color.White, new Vector2(0.5f, 0), new Vector2(0, 31), new Vector2(104, 22));
        return face.GameObject.AddComponent<EntryStars>(s => { s.Level = level; s.Line = line; });
    }

    protected override void Start()
    {
        if (Line is null) return;
        int stars = BestTimes.BestStars(Level);
        Line.Content = stars > 0 ? StarGrades.Stars(stars) : "";
    }
}
