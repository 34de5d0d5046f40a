using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>
/// The gameplay scene: every machine switched off, the manager object with the level set-up, the terrain
/// component and the flow components, the kit camera and driving canvas, the operating rigs and their
/// on-screen controls, the panels, and the per-level data. Objects a component field refers to are named
/// after that field, so dumps and input scripts speak the design's names. <see cref="Build"/> is the order of the
/// pieces; each piece is built in its own file: the driving camera and the operating rigs (GamePlayScene.Rigs),
/// the loads and bucket sensors (GamePlayScene.Loads), the heads-up display (GamePlayScene.Hud), the dialogs
/// (GamePlayScene.Dialogs), and the manager's components with the button bindings (GamePlayScene.Wiring).
/// </summary>
public static partial class GamePlayScene
{
    public const string ManagerName = "ExcavatorManager";

    private static readonly Color PanelColor = new(0.07f, 0.1f, 0.16f, 0.88f);
    private static readonly Color Accent = new(0.96f, 0.62f, 0.08f);
    private static readonly Color Danger = new(0.82f, 0.2f, 0.16f);
    private static readonly Color Calm = new(0.14f, 0.38f, 0.68f);

    public static void Build(Scene scene)
    {
        KitAdapters.Install();
        var table = LevelTable.Shared;
        if (table.WhyRefused(GlobalScripts.CurrLevelIndex) is { } why)
        {
            RefusedLevel.Build(GlobalScripts.CurrLevelIndex, why);
            return;
        }

        Sun();
        var ground = SiteTerrains.Build();
        Props.BuildYardDressing();

        // Machines: one descriptor each (model, kit tuning, sounds, parking place), built in one loop.
        var machines = MachineSet.Build();
        SiteSurfaces.Tracks(machines.Excavator);

        var manager = new GameObject(ManagerName) { Tag = "ExcavatorManager" };
        // The manager's components read each other's fields when they wake, so it wakes last, fully wired.
        manager.SetActive(false);

        var kit = KitCamera();
        var rigs = Rigs(machines);
        var loads = Loads(machines, manager);
        var hud = Hud();
        var dialogs = Dialogs(hud, kit);
        var overlays = Overlays(hud);
        var play = Wire(manager, table, ground, machines, kit, rigs, loads, hud, dialogs, overlays);
        Bind(kit, hud, dialogs, overlays, play);
        RouteScene.Build(ground, machines, hud.Root);
        StartState(manager, machines, kit, rigs, hud, play);
        // The pause panel and the result dialogs lie over every card, badge and hint of the play view.
        foreach (var dialog in new[] { dialogs.Paused, dialogs.Success, dialogs.Failed, dialogs.Commercial })
            dialog.Transform.SetSiblingIndex(dialog.Transform.Parent!.ChildCount - 1);
    }

    private static void Sun()
    {
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.1f; l.Color = new Color(1f, 0.97f, 0.92f); });
        sun.Transform.EulerAngles = new Vector3(48, -40, 0);
    }
}
