using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Keeps <see cref="SpawnObj"/> at the player's pose: at the start, and each time the player's machine leaves
/// this volume.
/// </summary>
public sealed class Spawncontrol : Behaviour
{
    public GameObject? SpawnObj;
    public GameObject? Player;

    protected override void Start() => Take();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(CameraSwitch.PlayerTag)) Log.Info("Spawner ON");
    }

    protected override void OnTriggerExit(Collider other) => Left(other.GameObject);

    public void Left(GameObject other)
    {
        if (!other.CompareTag(CameraSwitch.PlayerTag)) return;
        Take();
        Log.Info("Spawner off");
    }

    private void Take()
    {
        if (SpawnObj is null || Player is null) return;
        SpawnObj.Transform.SetPositionAndRotation(Player.Transform.Position, Player.Transform.Rotation);
    }
}
