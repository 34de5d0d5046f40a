using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>Keeps an entry's open face (number and machine) shown exactly while its lock is not.</summary>
public sealed class LevelEntryFace : Behaviour
{
    public GameObject? Lock;
    public GameObject? Face;

    protected override void Update()
    {
        bool open = Lock is not { ActiveSelf: true };
        if (Face is not null && Face.ActiveSelf != open) Face.SetActive(open);
    }
}
