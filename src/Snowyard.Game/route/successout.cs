using Snowyard.Engine;

// The game's own names for these volumes are lower case; the compiler's advice against that does not apply.
#pragma warning disable CS8981

namespace Snowyard.Game;

/// <summary>A finish-area volume that names whatever enters it in the log, the player's machine twice.</summary>
public sealed class successout : Behaviour
{
    public const string PlayerTag = "Player";

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    public void Entered(GameObject other)
    {
        Log.Info(other.Name);
        if (other.CompareTag(PlayerTag)) Log.Info(other.Name);
    }
}
