using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>Where the play view meets the settings: the pause panel's settings button, the excavator's levers, the camera.</summary>
public static class PlayViewSettings
{
    /// <summary>The excavator canvas follows the lever pattern and keys chosen in the settings.</summary>
    public static void Attach(Transform canvas, TouchStick left, TouchStick right, Text leftKeys, Text rightKeys,
        HoldButton bucketIn, HoldButton bucketOut)
    {
        canvas.GameObject.AddComponent<ExcavatorLevers>(l =>
        {
            l.LeftStick = left;
            l.RightStick = right;
            l.LeftLabel = leftKeys;
            l.RightLabel = rightKeys;
            l.BucketIn = bucketIn;
            l.BucketOut = bucketOut;
        });
    }

    /// <summary>
    /// A settings button on the pause panel's card, above its three buttons, and the settings screen it opens.
    /// While the settings are open the play view's key shortcuts and back key wait, so no key reaches the
    /// pause panel behind; closing them leaves the game paused as it was.
    /// </summary>
    public static SettingsScreen PauseSettingsButton(Transform pauseCard, ChaseCamera camera)
    {
        camera.GameObject.AddComponent<CameraPreferences>(c => c.Camera = camera);
        SettingsScreen? screen = null;
        screen = SettingsScreen.Build(() =>
        {
            var scene = screen!.GameObject.Scene;
            return scene.FindObjectsOfType<ButtonShortcut>(includeInactive: true).Cast<Behaviour>()
                .Concat(scene.FindObjectsOfType<BackKey>(includeInactive: true));
        }, sortOrder: 45);
        var button = Ui.Button(pauseCard, "SettingsBtn", Strings.Text("menu.settings"), new Vector2(0.5f, 0), new Vector2(210, 150), new Vector2(220, 64),
            new Color(0.22f, 0.27f, 0.36f), null, 28);
        button.OnClick.AddListener(screen.Open);
        // Between the title and the reset and settings buttons: the folder of the log, for a problem report.
        var logFolder = Ui.Button(pauseCard, "LogFolderBtn", LogFolder.Label, new Vector2(0.5f, 0), new Vector2(0, 221), new Vector2(320, 44),
            new Color(0.22f, 0.27f, 0.36f), null, 22);
        logFolder.OnClick.AddListener(LogFolder.Open);
        return screen;
    }
}
