using Snowyard.Engine;

// The game's own names for these volumes are lower case; the compiler's advice against that does not apply.
#pragma warning disable CS8981

namespace Snowyard.Game;

/// <summary>
/// The parking spot that ends a drive: the player's machine rolling in wins the level through the success
/// dialog at once. There is no guard against a second entry; the dialogs ignore a repeated win themselves.
/// </summary>
public sealed class parkingpoint : Behaviour
{
    public const string PlayerTag = "Player";

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    /// <summary>What an object's collider entering the spot does.</summary>
    public void Entered(GameObject other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        var dialogs = GameDialogs.instance;
        if (dialogs is null)
        {
            Log.Warning($"Parking spot '{Name}': the scene has no result dialogs, so reaching it wins nothing.");
            return;
        }
        dialogs.Dia_Success();
        Log.Info("passszzz");
    }
}
