using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Finds the vehicle kit's parts on scene objects, with one set of look-ups per game host: the game's components reach the machines' controllers, the
/// driving camera, its showcase follower and the style selector only through these look-ups. The gameplay scene's
/// builder installs the real ones (<see cref="KitAdapters.Install"/>); tests install fakes. A machine without the
/// part answers null. Only the code that builds or extends the kit's own components (the scene builders and
/// <see cref="MachineRigging"/>, the tyre marks, machine effects and reset, the settings screen) and the
/// demonstration driver, which reads the speed as a player reads the gauge, hold kit types.
/// </summary>
public static class VehicleKit
{
    /// <summary>One host's look-ups; a fresh host's answer null and do nothing.</summary>
    public sealed class Lookups
    {
        public Func<GameObject, IVehicleControl?> Controller = _ => null;
        public Func<GameObject, IVehicleCamera?> Camera = _ => null;
        public Func<GameObject, IShowcaseFollower?> Follower = _ => null;
        public Func<GameObject, IControlStyleSelector?> StyleSelector = _ => null;
        public Action<GameObject, float> SetCameraDistance = (_, _) => { };
        public Func<IVehicleControl?> ActivePlayerVehicle = () => null;
        public Action<GameObject?> SetPlayerVehicle = _ => { };
    }

    private static readonly HostSlot<Lookups> Slot = new(_ => new Lookups());

    private static Lookups L => Slot.Current;

    public static Func<GameObject, IVehicleControl?> Controller { get => L.Controller; set => L.Controller = value; }
    public static Func<GameObject, IVehicleCamera?> Camera { get => L.Camera; set => L.Camera = value; }
    public static Func<GameObject, IShowcaseFollower?> Follower { get => L.Follower; set => L.Follower = value; }
    public static Func<GameObject, IControlStyleSelector?> StyleSelector { get => L.StyleSelector; set => L.StyleSelector = value; }

    /// <summary>Sets the per-machine camera distance of the kit.</summary>
    public static Action<GameObject, float> SetCameraDistance { get => L.SetCameraDistance; set => L.SetCameraDistance = value; }

    /// <summary>The kit's active player vehicle: the one the driving controls drive (null: none).</summary>
    public static Func<IVehicleControl?> ActivePlayerVehicle { get => L.ActivePlayerVehicle; set => L.ActivePlayerVehicle = value; }

    /// <summary>Makes a machine the one the driving controls drive (null: none).</summary>
    public static Action<GameObject?> SetPlayerVehicle { get => L.SetPlayerVehicle; set => L.SetPlayerVehicle = value; }
}
