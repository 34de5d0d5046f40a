using System.Reflection;
using Snowyard.Game;

namespace Snowyard.Game.Tests;

/// <summary>
/// Puts the blackboard back to its start-of-process values between tests, with the vehicle kit's look-ups
/// (a scene installs the real ones) and the level table (a test may play a fixture folder). Only tests do
/// this; the game never resets the blackboard.
/// </summary>
internal static class GameState
{
    private static readonly Dictionary<FieldInfo, object?> Initial = Capture();

    private static Dictionary<FieldInfo, object?> Capture()
    {
        // The static initialiser has run by the time we read the fields, and no test has written yet
        // because this class is touched before any test body through Reset().
        return typeof(GlobalScripts).GetFields(BindingFlags.Public | BindingFlags.Static).ToDictionary(f => f, f => f.GetValue(null));
    }

    public static void Reset()
    {
        foreach (var (f, v) in Initial) f.SetValue(null, v);
        VehicleKit.Controller = _ => null;
        VehicleKit.Camera = _ => null;
        VehicleKit.Follower = _ => null;
        VehicleKit.StyleSelector = _ => null;
        VehicleKit.SetCameraDistance = (_, _) => { };
        VehicleKit.SetPlayerVehicle = _ => { };
        LevelTable.UseFolder(null);
    }
}
