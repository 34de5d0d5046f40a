using System.Reflection;
using System.Runtime.CompilerServices;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests;

/// <summary>
/// Puts the blackboard back to its start-of-process values between tests, with the vehicle kit's look-ups
/// (a scene installs the real ones), the registered player vehicle and the level table (a test may play a
/// fixture folder). Only tests do this; the game never resets the blackboard. Shared by the test assemblies
/// (tests/Shared); each captures the start values as it loads, before any test runs.
/// </summary>
internal static class GameState
{
    private static readonly Dictionary<FieldInfo, object?> Initial = Capture();

    [ModuleInitializer]
    internal static void CaptureOnLoad() => _ = Initial.Count;

    private static Dictionary<FieldInfo, object?> Capture()
    {
        // Read as the test assembly loads: the blackboard's static initialiser has run and no test has written yet.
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
        VehicleKit.ActivePlayerVehicle = () => null;
        VehicleSceneManager.RegisterPlayerVehicle(null);
        LevelTable.UseFolder(null);
    }
}
