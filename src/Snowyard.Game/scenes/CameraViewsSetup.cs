/*
 * Creates one CameraViews object in the scene and hands it the driving camera and an entry for
 * each of the five machines, built from parts and rigs the caller has already made.
 */
using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The gameplay scene's view choice: each machine's cab seat, its working end and its operating rig.</summary>
public static class CameraViewsSetup
{
    /// <summary>
    /// The parts must be complete before this call, as their transforms are read here; only the
    /// first three machines come with a rig.
    /// </summary>
    public static CameraViews Build(GameObject drivingCamera, MachineModels.ExcavatorParts ex, MachineModels.TruckParts tr,
        MachineModels.LoaderParts lo, MachineModels.ForkliftParts fo, MachineModels.BigTruckParts bt,
        GameObject exRig, GameObject trRig, GameObject loRig)
    {
        var go = new GameObject("CameraViews");
        return go.AddComponent<CameraViews>(v =>
        {
            // The object passed in must carry a Camera; the ! quiets the compiler and checks
            // nothing.
            v.DrivingCamera = drivingCamera.GetComponent<Camera>()!;
            // The excavator's seat is placed from its cab, the others from the machine body. The
            // forklift leaves Rig at its default, the big truck both Work and Rig.
            v.Machines = new[]
            {
                new CameraViews.Machine { Root = ex.Machine.Root, Seat = CameraViews.Seat(ex.Cab, new Vector3(-0.72f, 1.95f, 0.7f)), Work = ex.BucketTip, Rig = exRig },
                new CameraViews.Machine { Root = tr.Machine.Root, Seat = CameraViews.Seat(tr.Machine.Body, new Vector3(-0.5f, 2.45f, 2.6f)), Work = tr.BedLoadAnchor, Rig = trRig },
                new CameraViews.Machine { Root = lo.Machine.Root, Seat = CameraViews.Seat(lo.Machine.Body, new Vector3(0f, 3.0f, 0.2f)), Work = lo.BucketTip, Rig = loRig },
                new CameraViews.Machine { Root = fo.Machine.Root, Seat = CameraViews.Seat(fo.Machine.Body, new Vector3(0f, 2.15f, -0.3f)), Work = fo.Carriage },
                new CameraViews.Machine { Root = bt.Machine.Root, Seat = CameraViews.Seat(bt.Machine.Body, new Vector3(-0.5f, 2.8f, 5.8f)) },
            };
        });
    }
}

