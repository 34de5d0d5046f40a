using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Game.Tests.Flow;

namespace Snowyard.Game.Tests.Route;

/// <summary>
/// A yard with the four delivery and finish volumes standing apart on static trigger boxes, the result
/// dialogs and flow controller of the gameplay fixture beside them, and visitors: kinematic bodies whose one
/// box collider sits on a child with the name and tag the test asks for. A visitor waits far off and is
/// driven by setting its transform between frames, as a kinematic machine is.
/// </summary>
internal sealed class RouteFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public static readonly Vector3 Away = new(0, 0, -200);
    public static readonly Vector3 ParkingSpot = new(0, 0, 0);
    public static readonly Vector3 FillZone = new(40, 0, 0);
    public static readonly Vector3 EmptyZone = new(80, 0, 0);
    public static readonly Vector3 FinishArea = new(120, 0, 0);

    public readonly GameHost Host;
    public readonly RecordingAudio Audio;
    public FlowScene? Flow;
    public parkingpoint Parking = null!;
    public settrigger Fill = null!;
    public settrigger1 Empty = null!;
    public successout Finish = null!;

    public RouteFixture(int level = 0, int progress = 1, bool withDialogs = true)
    {
        FlowScene.Current = null;

        Host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        GlobalScripts.CurrLevelIndex = level;
        Audio = new RecordingAudio(Host.Clock);
        Host.SetService<IAudioBackend>(Audio);
        SavedSettings.SetInt(SavedKeys.Tank1, progress);

        // The success dialog switches off the followed machine's sound holder and restores the terrain;
        // here the followed machine is the flow fixture's and the restore has nothing to restore.
        FlowCalls.FollowedMachine = () => FlowScene.Current?.Machine;
        FlowCalls.ResetTerrain = null;

        Host.Scenes.AddToBuild(new SceneDefinition(GameScenes.GamePlay, _ =>
        {
            if (withDialogs)
            {
                FlowScene.Build(new FlowSceneOptions { WithManagerObject = false });
                Flow = FlowScene.Current;
            }
            Parking = Zone("ParkingSpot", ParkingSpot).AddComponent<parkingpoint>();
            Fill = Zone("FillZone", FillZone).AddComponent<settrigger>();
            Empty = Zone("EmptyZone", EmptyZone).AddComponent<settrigger1>();
            Finish = Zone("FinishArea", FinishArea).AddComponent<successout>();
        }));
        Host.Scenes.LoadScene(0);
        Host.Step(Frame);
    }

    public FlowScene Scene => Flow ?? throw new InvalidOperationException("This yard was built without the dialogs.");

    public DiagnosticLog Log => Host.Log;

    public int Progress => SavedSettings.GetInt(SavedKeys.Tank1, 0);

    private static GameObject Zone(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(6, 4, 8); c.IsTrigger = true; });
        return go;
    }

    /// <summary>
    /// A kinematic machine (or bucket) waiting far off; its collider is on a child named
    /// <paramref name="colliderName"/> with the tag <paramref name="tag"/>.
    /// </summary>
    public Visitor Visitor(string colliderName, string tag, bool trigger = false)
    {
        // Made between frames, so it joins the running scene.
        var root = new GameObject(colliderName + " Machine");
        root.Transform.Position = Away;
        root.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        var col = new GameObject(colliderName, root.Transform) { Tag = tag };
        col.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2, 2, 3); c.IsTrigger = trigger; });
        var v = new Visitor(root, col);
        Step(3);
        return v;
    }

    /// <summary>Puts the visitor at <paramref name="at"/> and runs frames until at least two physics steps have passed.</summary>
    public void Drive(Visitor v, Vector3 at)
    {
        v.Root.Transform.Position = at;
        Step(3);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Frame);
    }

    public void Dispose()
    {
        Host.Dispose();
        FlowCalls.FollowedMachine = null;
        FlowCalls.ResetTerrain = null;
        FlowScene.Current = null;
    }
}

internal sealed record Visitor(GameObject Root, GameObject Collider);
