using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The gameplay scene's view choice: each machine's cab seat, its working end and its operating rig.</summary>
public static class CameraViewsSetup
{
    /// <summary>The cab seat of a machine whose descriptor gives no view: over the middle of its body.</summary>
    public static readonly Vector3 DefaultSeat = new(0f, 2.5f, 0.3f);

    public static CameraViews Build(GameObject drivingCamera, MachineSet machines, IReadOnlyDictionary<string, GameObject> rigs)
    {
        var go = new GameObject("CameraViews");
        return go.AddComponent<CameraViews>(v =>
        {
            v.DrivingCamera = drivingCamera.GetComponent<Camera>()!;
            v.Machines = machines.Built.Select(b =>
            {
                var view = b.Descriptor.View?.Invoke(machines) ?? new MachineView(b.Machine.Body, DefaultSeat);
                return new CameraViews.Machine
                {
                    Root = b.Machine.Root, Seat = CameraViews.Seat(view.SeatOn, view.SeatOffset), Work = view.Work,
                    Rig = rigs.GetValueOrDefault(b.Descriptor.Name),
                };
            }).ToArray();
        });
    }
}
