using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>The player's camera sensitivity and invert, applied to the driving camera's pointer orbit.</summary>
public sealed class CameraPreferences : Behaviour
{
    public ChaseCamera? Camera;
    private float _baseSensitivity = -1f;

    protected override void Update()
    {
        if (Camera is null) return;
        if (_baseSensitivity < 0f) _baseSensitivity = Camera.DragSensitivity;
        var s = PlayerSettings.Current;
        Camera.DragSensitivity = _baseSensitivity * s.CameraSensitivity / 100f;
        Camera.InvertPitch = s.CameraInvert;
    }
}
