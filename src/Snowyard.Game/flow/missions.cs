using Snowyard.Engine;

// The design names this component in lower case.
#pragma warning disable CS8981
namespace Snowyard.Game;

/// <summary>A statement typer that always types the first statement (used where no level is chosen yet).</summary>
public sealed class missions : Behaviour
{
    public Text missionbottom = null!;
    public string[] bottomstatements = Array.Empty<string>();
    public AudioClip? typingsound;
    public int level;
    public int n;

    protected override void Start()
    {
        level = SavedKeys.ReadInt(SavedKeys.selectedlevel);
        n = level - 1;
        string statement = bottomstatements.Length > 0 ? bottomstatements[0] : "";
        StartCoroutine(StatementTyping.Type(this, missionbottom, statement, typingsound));
    }
}
