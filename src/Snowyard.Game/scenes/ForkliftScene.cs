using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Game;

/// <summary>
/// The pallet task of a forklift level, built from its file under the level's "PalletTask" root (shown when its
/// objective begins): the pallet with its load and the spot in front of it (<see cref="Camswitch"/>, its work
/// camera and the <see cref="ForkLifterPickups"/> volume under the pallet's far end), a gravel volume at carry
/// height over the pallet, the drop zone (the destination marker with <see cref="Camswitchfinal"/> and the
/// <see cref="ForkLifterFinal"/> volume at the floor, the load set down there and the finish spot behind),
/// the racks, and the fork controls with their hints. The forks themselves (<see cref="ForkController"/>, the
/// "Pickup" volume at the fork tips and the load they carry) go on the forklift for every level.
/// </summary>
public static class ForkliftScene
{
    // Along the forklift's heading, from its root: where the fork tips are and where a pallet rests on the forks.
    public const float ForkTipZ = 2.27f;
    public const float PalletOnForksZ = 1.82f;

    /// <summary>How far short of the pallet the spot in front of it holds the forklift (the forks then slide in).</summary>
    public const float CreepDistance = 1.2f;

    /// <summary>How far behind the drop spot the finish spot lies: the forklift backs away from the load into it.</summary>
    public const float FinishBehind = 5.5f;

    /// <summary>The forklift root's height over the ground it stands on.</summary>
    public const float RestHeight = 0.05f;

    /// <summary>The forks' top and bottom (local positions of the carriage) and their speed empty, metres a second.</summary>
    public static readonly Vector3 ForksDown = new(ForkController.CarriageX, 0f, 0f), ForksUp = new(ForkController.CarriageX, 1.6f, 0f);
    public const float ForkSpeed = 0.55f;

    /// <summary>The forks' speed with the pallet on them, metres a second.</summary>
    public const float LadenForkSpeed = 0.45f;

    private static readonly Color PanelColor = new(0.07f, 0.1f, 0.16f, 0.88f);
    private static readonly Color SackColor = Color.FromHex("#CDBB92");
    private static readonly Color WrapColor = new(0.85f, 0.9f, 0.95f, 0.35f);
    private static readonly Color RackBlue = Color.FromHex("#2C5AA0");

    /// <summary>What the fork task is made of, for the tests and the demonstration driver.</summary>
    public sealed class Parts
    {
        public required GameObject Root, Pallet, LoadOnForks, Controls, PickupSpot, DropSpot, DropLoad, FinalPoint, FinalDest;
    }

    /// <summary>
    /// The forks on the forklift: the controller, the "Pickup" volume at the tips and the load shown on them.
    /// Returns the load on the forks (hidden).
    /// </summary>
    public static GameObject RigForks(MachineModels.ForkliftParts fo)
    {
        var carriage = fo.Carriage;
        carriage.LocalPosition = ForksDown;
        fo.Machine.Root.AddComponent<ForkController>(c =>
        {
            c.fork = carriage; c.mast = fo.Mast; c.forklifters_ = carriage;
            c.speedTranslate = ForkSpeed; c.maxY = ForksUp; c.minY = ForksDown;
            c.maxYmast = fo.Mast.LocalPosition; c.minYmast = fo.Mast.LocalPosition;
        });
        // The tips of the forks, as far forward as they reach and as thick as they are.
        MachineRigging.Trigger(carriage, "Pickup", new Vector3(0, 0.02f, ForkTipZ - SlideZ - 0.1f), new Vector3(0.7f, 0.08f, 0.2f), ForkLifterPickups.PickupTag);
        var load = Pallet(carriage, "PalletOnForks");
        load.Transform.LocalPosition = new Vector3(0, -0.115f, PalletOnForksZ - SlideZ);
        // The sacks are gravel: lifted into the gravel volume over the pallet, they hand the forklift back to driving.
        var gravel = MachineRigging.Trigger(load.Transform, "GravelLoad", new Vector3(0, 0.55f, 0), new Vector3(0.9f, 0.7f, 1.1f), Gravel_on_off.GravelTag);
        gravel.GameObject.Tag = Gravel_on_off.GravelTag;
        load.SetActive(false);
        // The sacks on the pallet weigh a tonne, carried ahead of the front axle and as high as the forks are.
        if (fo.Machine.Root.GetComponent<LoadCentre>() is { } centre)
        {
            centre.LoadAt = load.Transform;
            centre.CarriedLoad = load;
            centre.CarriedMass = PalletMass;
        }
        var forks = fo.Machine.Root.GetComponent<ForkController>()!;
        forks.load = load;
        forks.ladenSpeed = LadenForkSpeed;
        return load;
    }

    private const float SlideZ = 1.17f;

    /// <summary>The pallet of sacks the forks carry, kg (a 2.5-t class forklift's load well within its rating).</summary>
    public const float PalletMass = 1000f;

    /// <summary>Builds the task of the current level, when it has one; null otherwise.</summary>
    public static Parts? Build(LevelFile? file, GameObject? root, SiteTerrainSet ground, MachineModels.ForkliftParts fo, GameObject loadOnForks,
        GameObject rccCam, GameObject rccCanvas, Transform machineControls)
    {
        if (file is not { Pallet: { } pallet, DropZone: { } drop } || root is null) return null;
        var t = root.Transform;
        Vector3 OnGround(float x, float z) => new(x, LevelData.SurfaceAt(ground, new Vector3(x, 0, z)), z);
        static Vector3 Heading(float yaw) => new(MathF.Sin(yaw * MathUtil.Deg2Rad), 0, MathF.Cos(yaw * MathUtil.Deg2Rad));

        foreach (var rack in file.Racks) Rack(t, OnGround(rack.X, rack.Z), rack.Length, rack.Yaw);

        // The fork controls and their hints.
        // With the machine's other controls, which a result dialog hides.
        var controls = ForkControls(machineControls, out var up1, out var up2, out var down1, out var down2, out var upHint, out var downHint);
        var forklift = fo.Machine.Root;

        // ---- the pick-up: the pallet, the spot before it, the volume under its far end, the work camera.
        var pickFwd = Heading(pallet.Yaw);
        var palletAt = OnGround(pallet.X, pallet.Z);
        var pickCam = WorkCamera(t, "PickupCamera", file, "pickup", palletAt, pickFwd, ground);
        var pickup = new GameObject("ForkLifterPickups", t);
        pickup.Transform.SetPositionAndRotation(palletAt, Quaternion.CreateFromAxisAngle(Vector3.UnitY, pallet.Yaw * MathUtil.Deg2Rad));
        pickup.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0, 0.55f, ForkTipZ - PalletOnForksZ + 0.2f);
            c.Size = new Vector3(1.0f, 1.7f, 0.4f);
        });
        var groundPallet = Pallet(pickup.Transform, "PalletAtLoad");

        var spot = new GameObject("Camswitch", t);
        var spotAt = palletAt - pickFwd * (PalletOnForksZ + CreepDistance);
        spot.Transform.SetPositionAndRotation(spotAt + Vector3.UnitY * RestHeight, pickup.Transform.Rotation);
        SpotVolume(spot);
        spot.AddComponent<Camswitch>(c => { c.cam = pickCam; c.rcccamera = rccCam; c.player = forklift; });
        Markings(t, "PickupLines", palletAt, pickup.Transform.Rotation, MachineModels.Yellow);

        // A volume at carry height over the pallet: the load lifted into it is high enough to drive off with.
        var gravel = new GameObject("Gravel_on_off", t);
        gravel.Transform.SetPositionAndRotation(palletAt, pickup.Transform.Rotation);
        gravel.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0, 1.7f, 0); c.Size = new Vector3(1.4f, 0.5f, 1.6f); });
        gravel.AddComponent<Gravel_on_off>();

        // ---- the drop: the destination marker holds the spot, the floor volume and the markings.
        var dropFwd = Heading(file.DropYaw);
        var dropRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, file.DropYaw * MathUtil.Deg2Rad);
        var loadAt = OnGround(drop.X, drop.Z);
        var dropSpotAt = loadAt - dropFwd * PalletOnForksZ;
        var finaldest = new GameObject("finaldest", t);
        finaldest.Transform.SetPositionAndRotation(loadAt, dropRot);
        Markings(finaldest.Transform, "DropLines", loadAt, dropRot, MachineModels.Orange);
        Beacon(finaldest.Transform, loadAt);
        var dropCam = WorkCamera(t, "DropCamera", file, "drop", loadAt, dropFwd, ground);
        var dropSpot = new GameObject("Camswitchfinal", finaldest.Transform);
        dropSpot.Transform.SetPositionAndRotation(dropSpotAt + Vector3.UnitY * RestHeight, dropRot);
        SpotVolume(dropSpot);
        dropSpot.AddComponent<Camswitchfinal>(c => { c.cam = dropCam; c.rcccamera = rccCam; c.player = forklift; });

        var dropLoad = Pallet(t, "PalletDelivered");
        dropLoad.Transform.SetPositionAndRotation(loadAt, dropRot);
        dropLoad.SetActive(false);

        var finalpoint = new GameObject("finalpoint", t);
        finalpoint.Transform.SetPositionAndRotation(dropSpotAt - dropFwd * FinishBehind, dropRot);
        finalpoint.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3f, 3f, 3f); c.Center = new Vector3(0, 1.5f, 0); });
        finalpoint.AddComponent<parkingpoint>();
        finalpoint.AddComponent<successout>(); // the finish area names in the log what rolls in
        Markings(finalpoint.Transform, "FinishLines", finalpoint.Transform.Position, dropRot, MachineModels.Yellow, new Vector2(3f, 3f));
        finalpoint.SetActive(false);

        var final = new GameObject("ForkLifterFinal", finaldest.Transform);
        final.Transform.SetPositionAndRotation(dropSpotAt, dropRot);
        final.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0, -0.1f, ForkTipZ - 0.15f); c.Size = new Vector3(0.9f, 0.5f, 0.4f); });
        final.AddComponent<ForkLifterFinal>(f =>
        {
            f.sack = dropLoad; f.sack1 = loadOnForks; f.forklifter = forklift; f.rcc_canvas = rccCanvas;
            f.Forklifter_controls = controls; f.finalpoint = finalpoint; f.lowerhand = downHint;
            f.downbutton1 = down1; f.downbutton2 = down2; f.upbutton1 = up1; f.upbutton2 = up2;
        });
        finaldest.SetActive(false);

        pickup.AddComponent<ForkLifterPickups>(p =>
        {
            p.sack = loadOnForks; p.forklifter = forklift; p.rcc_canvas = rccCanvas; p.Forklifter_controls = controls;
            p.finaldest = finaldest; p.upperhand = upHint; p.down_Button1 = down1; p.down_button2 = down2;
        });

        return new Parts
        {
            Root = root, Pallet = groundPallet, LoadOnForks = loadOnForks, Controls = controls, PickupSpot = spot, DropSpot = dropSpot,
            DropLoad = dropLoad, FinalPoint = finalpoint, FinalDest = finaldest,
        };
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>The box the forklift rolls into, reaching back along the way it comes.</summary>
    private static void SpotVolume(GameObject spot) =>
        spot.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0, 1.2f, -0.6f); c.Size = new Vector3(3.2f, 2.4f, 3.2f); });

    /// <summary>
    /// The fixed camera at a spot: the level file's placement of that name, or the first of these whose view of
    /// the load no rack stands in: beside the load on its right, on its left (ahead of it and off to the side, so
    /// the forks come towards the camera and slide under the pallet), straight ahead down the aisle, high above.
    /// </summary>
    private static GameObject WorkCamera(Transform parent, string name, LevelFile file, string placement, Vector3 load, Vector3 forward, SiteTerrainSet ground)
    {
        var go = new GameObject(name, parent);
        Vector3 eye, look;
        if (file.Cameras.FirstOrDefault(c => c.Name == placement) is { Name: not null } p)
        {
            eye = new Vector3(p.X, p.Y, p.Z);
            look = new Vector3(p.LookX, p.LookY, p.LookZ);
        }
        else
        {
            var right = Vector3.Cross(Vector3.UnitY, forward);
            var work = load - forward * 1.1f + Vector3.UnitY * 0.6f;
            Vector3[] eyes =
            [
                load + right * 4.4f + forward * 3.4f + Vector3.UnitY * 1.8f,
                load - right * 4.4f + forward * 3.4f + Vector3.UnitY * 1.8f,
                load + forward * 5.2f + Vector3.UnitY * 2.4f,
                load + right * 3f + forward * 3f + Vector3.UnitY * 6f,
            ];
            eye = eyes.FirstOrDefault(e => !RackInTheWay(file, ground, e, work), eyes[^1]);
            // Aimed a little to the right of the work, so that it stands left of the fork buttons.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, work - eye));
            look = work + side * 1.0f;
        }
        go.Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(look - eye, Vector3.UnitY));
        go.AddComponent<Camera>(c => { c.FieldOfView = 55; c.FarClipPlane = 700; c.Depth = 2; });
        go.SetActive(false);
        return go;
    }

    /// <summary>Whether the sight line from <paramref name="eye"/> to <paramref name="work"/> passes through a rack of the level.</summary>
    public static bool RackInTheWay(LevelFile file, SiteTerrainSet ground, Vector3 eye, Vector3 work)
    {
        for (int i = 0; i <= 40; i++)
        {
            var at = Vector3.Lerp(eye, work, i / 40f);
            foreach (var rack in file.Racks)
            {
                float yaw = rack.Yaw * MathUtil.Deg2Rad;
                var d = new Vector2(at.X - rack.X, at.Z - rack.Z);
                // Into the rack's own frame: x along the row, z across it.
                float along = d.X * MathF.Cos(yaw) - d.Y * MathF.Sin(yaw);
                float across = d.X * MathF.Sin(yaw) + d.Y * MathF.Cos(yaw);
                float top = LevelData.SurfaceAt(ground, new Vector3(rack.X, 0, rack.Z)) + RackHeight + 0.1f;
                if (MathF.Abs(along) <= rack.Length / 2 + 0.15f && MathF.Abs(across) <= 0.6f && at.Y <= top) return true;
            }
        }
        return false;
    }

    private const float RackHeight = 3f;

    /// <summary>A pallet with a wrapped load of gravel sacks, its underside on its object's origin.</summary>
    public static GameObject Pallet(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var t = go.Transform;
        // Three stringers along the pallet leave two pockets the forks slide into under the deck.
        foreach (float x in new[] { -0.45f, 0f, 0.45f })
            MachineModels.Box(t, "Stringer", new Vector3(x, 0.08f, 0), new Vector3(0.1f, 0.16f, 1.2f), Props.PalletDark, 0.1f);
        for (int i = 0; i < 5; i++)
            MachineModels.Box(t, "DeckBoard", new Vector3(0, 0.175f, -0.5f + i * 0.25f), new Vector3(1.0f, 0.03f, 0.18f), Props.PalletWood, 0.1f);
        for (int layer = 0; layer < 2; layer++)
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 2; j++)
                {
                    var sack = MachineModels.Box(t, "Sack", new Vector3(-0.24f + j * 0.48f, 0.33f + layer * 0.27f, -0.38f + i * 0.38f),
                        new Vector3(0.44f, 0.25f, 0.36f), SackColor, 0.05f);
                    sack.Transform.LocalEulerAngles = new Vector3(0, (i + j + layer) % 2 == 0 ? 2f : -3f, 0);
                }
        var wrap = MachineModels.Box(t, "Wrap", new Vector3(0, 0.48f, 0), new Vector3(1.0f, 0.58f, 1.18f), WrapColor, 0.8f);
        wrap.GetComponent<MeshRenderer>()!.Material.Transparent = true;
        return go;
    }

    /// <summary>A row of pallet racks <paramref name="length"/> metres long, two shelves high, with pallets on the shelves; solid.</summary>
    private static void Rack(Transform parent, Vector3 at, float length, float yaw)
    {
        var go = new GameObject("Rack", parent);
        go.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        var t = go.Transform;
        int bays = Math.Max(1, (int)MathF.Round(length / 2.4f));
        float bay = length / bays;
        for (int i = 0; i <= bays; i++)
            foreach (float z in new[] { -0.45f, 0.45f })
                MachineModels.Box(t, "Upright", new Vector3(-length / 2 + i * bay, 1.5f, z), new Vector3(0.08f, 3f, 0.08f), RackBlue);
        foreach (float y in new[] { 1.2f, 2.4f })
            foreach (float z in new[] { -0.45f, 0.45f })
                MachineModels.Box(t, "Beam", new Vector3(0, y, z), new Vector3(length, 0.1f, 0.06f), MachineModels.Orange);
        for (int i = 0; i < bays; i++)
            foreach (float y in new[] { 1.25f, 2.45f })
            {
                if ((i * 3 + (int)(y * 10)) % 4 == 0) continue; // a few empty places
                var stacked = Pallet(t, "RackPallet");
                stacked.Transform.LocalPosition = new Vector3(-length / 2 + (i + 0.5f) * bay, y, 0);
                stacked.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            }
        go.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 1.5f, 0); c.Size = new Vector3(length + 0.1f, 3f, 1.0f); });
    }

    /// <summary>Painted lines round a pallet's place (or a given size) on the ground.</summary>
    private static void Markings(Transform parent, string name, Vector3 at, Quaternion rotation, Color color, Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.SetPositionAndRotation(at, rotation);
        var s = size ?? new Vector2(1.5f, 1.7f);
        foreach (var (x, z, w, d) in new[] { (-s.X / 2, 0f, 0.08f, s.Y), (s.X / 2, 0f, 0.08f, s.Y), (0f, -s.Y / 2, s.X, 0.08f), (0f, s.Y / 2, s.X, 0.08f) })
        {
            var line = MachineModels.Box(go.Transform, "Line", new Vector3(x, 0.03f, z), new Vector3(w, 0.03f, d), color);
            line.GetComponent<MeshRenderer>()!.Material.Unlit = true;
        }
    }

    /// <summary>A tall glowing post over the drop zone that shows from across the yard.</summary>
    private static void Beacon(Transform parent, Vector3 at)
    {
        var pole = MachineModels.Post(parent, "DropBeacon", Vector3.Zero, 0.12f, 4.5f, MachineModels.Orange);
        pole.Transform.Position = at + new Vector3(0.9f, 2.25f, 0.9f);
        pole.GetComponent<MeshRenderer>()!.Material.Unlit = true;
        var flag = MachineModels.Box(parent, "DropFlag", Vector3.Zero, new Vector3(0.8f, 0.5f, 0.04f), MachineModels.Yellow);
        flag.Transform.Position = at + new Vector3(1.3f, 4.2f, 0.9f);
        flag.GetComponent<MeshRenderer>()!.Material.Unlit = true;
    }

    /// <summary>
    /// The fork controls: the raise and lower buttons (each in two looks: lit, and dimmed when it is not the one
    /// to press), the hints that point at them, and a strip naming their keys.
    /// </summary>
    private static GameObject ForkControls(Transform parent, out GameObject up1, out GameObject up2, out GameObject down1, out GameObject down2,
        out GameObject upHint, out GameObject downHint)
    {
        var canvas = Ui.Canvas("ForkliftControls", sortOrder: 12, parent: parent);
        var c = canvas.Transform;
        GameObject Button(string name, string verb, KeyCode key, string binding, float y, bool lit)
        {
            var b = HoldButton.Create(c, name, "", new Vector2(1, 0), new Vector2(-40, y), new Vector2(320, 76), 22);
            b.EmulatedKey = key; b.BindingName = binding; b.MayToggle = true;
            // The dimmed look still works; it only says this is not the control to press now.
            if (!lit) b.NormalColor = new Color(0.16f, 0.18f, 0.22f, 0.8f);
            var label = Ui.Label(b.Transform, "Label", verb, 22, lit ? Color.White : new Color(0.86f, 0.88f, 0.91f));
            label.Bold = lit;
            b.GameObject.AddComponent<ForkKeyLabel>(l => { l.Label = label; l.Binding = binding; l.Format = verb + " ({0})"; });
            return b.GameObject;
        }
        up1 = Button("upbutton1", Strings.Text("fork.raise"), KeyCode.PageUp, BindingNames.PageUp, 250, true);
        up2 = Button("upbutton2", Strings.Text("fork.raise"), KeyCode.PageUp, BindingNames.PageUp, 250, false);
        down1 = Button("downbutton1", Strings.Text("fork.lower"), KeyCode.PageDown, BindingNames.PageDown, 160, true);
        down2 = Button("downbutton2", Strings.Text("fork.lower"), KeyCode.PageDown, BindingNames.PageDown, 160, false);
        up2.SetActive(false);
        down2.SetActive(false);
        GameObject Hint(string name, string format, string binding, float y)
        {
            // Over the buttons, at the side of the picture: the work stays in view.
            var panel = Ui.Panel(c, name, new Vector2(1, 0), new Vector2(-40, y), new Vector2(420, 56), new Color(0.96f, 0.62f, 0.08f, 0.95f));
            panel.GetComponent<Image>()!.CornerRadius = 12;
            panel.GetComponent<Image>()!.RaycastTarget = false;
            var text = Ui.Label(panel.Transform, "Text", "", 22, new Color(0.07f, 0.1f, 0.16f));
            text.Bold = true;
            panel.AddComponent<ForkKeyLabel>(l => { l.Label = text; l.Binding = binding; l.Format = format; });
            panel.SetActive(false);
            return panel;
        }
        upHint = Hint("upperhand", Strings.Text("fork.hint_lift"), BindingNames.PageUp, 340);
        downHint = Hint("lowerhand", Strings.Text("fork.hint_set_down"), BindingNames.PageDown, 340);
        var strip = Ui.Panel(c, "ForkKeyStrip", new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(620, 38), PanelColor.WithAlpha(0.78f));
        strip.GetComponent<Image>()!.CornerRadius = 8;
        strip.GetComponent<Image>()!.RaycastTarget = false;
        var stripText = Ui.Label(strip.Transform, "Text", "", 18, Color.White);
        strip.AddComponent<ForkKeyLabel>(l =>
        {
            l.Label = stripText; l.Binding = BindingNames.PageUp; l.Second = BindingNames.PageDown; l.Format = Strings.Text("fork.key_strip");
        });
        canvas.SetActive(false);
        return canvas;
    }
}
