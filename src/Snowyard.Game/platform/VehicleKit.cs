using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Finds the vehicle kit's parts on scene objects: the game's components reach the machines' controllers, the
/// driving camera, its showcase follower and the style selector only through these look-ups. The gameplay scene's
/// builder installs the real ones (<see cref="KitAdapters.Install"/>); tests install fakes. A machine without the
/// part answers null. Only the code that builds or extends the kit's own components (the scene builders and
/// <see cref="MachineRigging"/>, the tyre marks, machine effects and reset, the settings screen) and the
/// demonstration driver, which reads the speed as a player reads the gauge, hold kit types.
/// </summary>
public static class VehicleKit
{
    public static Func<GameObject, IVehicleControl?> Controller { get; set; } = _ => null;
    public static Func<GameObject, IVehicleCamera?> Camera { get; set; } = _ => null;
    public static Func<GameObject, IShowcaseFollower?> Follower { get; set; } = _ => null;
    public static Func<GameObject, IControlStyleSelector?> StyleSelector { get; set; } = _ => null;

    /// <summary>Sets the per-machine camera distance of the kit.</summary>
    public static Action<GameObject, float> SetCameraDistance { get; set; } = (_, _) => { };

    /// <summary>The kit's active player vehicle: the one the driving controls drive (null: none).</summary>
    public static Func<IVehicleControl?> ActivePlayerVehicle { get; set; } = () => null;

    /// <summary>Makes a machine the one the driving controls drive (null: none).</summary>
    public static Action<GameObject?> SetPlayerVehicle { get; set; } = _ => { };
}
