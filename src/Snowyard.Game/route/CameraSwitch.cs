using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>What the camera switches and the fork task do to the vehicle and the cameras.</summary>
public static class CameraSwitch
{
    public const string PlayerTag = "Player";

    public static void SetKinematic(GameObject? vehicle, bool kinematic)
    {
        if (vehicle?.GetComponent<RigidBody>() is { } body) body.IsKinematic = kinematic;
    }

    /// <summary>Switches the camera component on the chase-camera object, leaving the object itself on.</summary>
    public static void SetChaseCamera(GameObject? rcccamera, bool on)
    {
        if (rcccamera?.GetComponent<Camera>() is { } c) c.Enabled = on;
    }

    /// <summary>Switches off the spot's box volume, so it fires only once.</summary>
    public static void CloseVolume(GameObject spot)
    {
        if (spot.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    public static void PutOnSpot(GameObject? vehicle, Transform spot)
    {
        if (vehicle is null) return;
        vehicle.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        if (vehicle.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }
}
