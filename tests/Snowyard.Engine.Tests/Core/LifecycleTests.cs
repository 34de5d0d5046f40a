using Snowyard.Engine;

namespace Snowyard.Engine.Tests.Core;

public class LifecycleTests
{
    private static List<string> Of(List<string> journal, string label) =>
        journal.Where(l => l.StartsWith(label + ":")).Select(l => l[(label.Length + 1)..]).ToList();

    [Fact]
    public void Objects_loaded_with_a_scene_wake_in_hierarchy_order_and_start_before_the_first_update()
    {
        var journal = new List<string>();
        using var w = new TestWorld(_ =>
        {
            var a = new GameObject("A");
            a.AddComponent<Probe>(p => p.Journal = journal);
            var b = new GameObject("B", a.Transform);
            b.AddComponent<Probe>(p => p.Journal = journal);
        });
        w.Frames(1);
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable", "A:Start", "B:Start" }, journal.Take(6));
        // 1/60 s is under one fixed step of 0.02 s, so the first frame has no FixedUpdate.
        Assert.Equal(new[] { "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate" }, journal.Skip(6));
    }

    /// <summary>A probe that runs at a given place in the frame's order.</summary>
    private sealed class OrderedProbe : Probe
    {
        public int Order { get; set; }
        public override int ExecutionOrder => Order;
    }

    [Fact]
    public void Updates_run_by_execution_order_then_creation_also_for_behaviours_that_join_later()
    {
        var journal = new List<string>();
        OrderedProbe Add(string label, int order) =>
            new GameObject(label).AddComponent<OrderedProbe>(p => { p.Journal = journal; p.Label = label; p.Order = order; });
        using var w = new TestWorld(_ =>
        {
            Add("late1", 10);
            Add("early1", -5);
            Add("mid1", 0);
            Add("late2", 10);
            Add("early2", -5);
        });
        w.Frames(1);
        // Two more join during play, one among each group, and one is switched off and on before its first frame.
        Add("mid2", 0);
        Add("early3", -5);
        var flick = Add("last", 20);
        flick.Enabled = false;
        flick.Enabled = true;
        journal.Clear();
        w.Frames(1);
        // Start in the order they were enabled, once each (the switch off and on does not start it twice).
        Assert.Equal(["mid2:Start", "early3:Start", "last:Start"], journal.Where(l => l.EndsWith(":Start")));
        Assert.Equal(["early1", "early2", "early3", "mid1", "mid2", "late1", "late2", "last"],
            journal.Where(l => l.EndsWith(":Update")).Select(l => l[..l.IndexOf(':')]));
    }

    [Theory]
    // How an object comes to life during a frame, and which of its callbacks that frame and the next see.
    [InlineData("created", "Awake,OnEnable", "Start,FixedUpdate,Update,LateUpdate")]
    [InlineData("activated", "Awake,OnEnable", "Start,FixedUpdate,Update,LateUpdate")]
    [InlineData("enabled", "Awake,OnEnable", "Start,FixedUpdate,Update,LateUpdate")]
    public void Objects_brought_to_life_during_a_frame_join_the_next_frames_order(string how, string sameFrame, string nextFrame)
    {
        var journal = new List<string>();
        GameObject? dormant = null;
        Probe? disabled = null;
        using var w = new TestWorld(_ =>
        {
            var trigger = new GameObject("Trigger");
            trigger.AddComponent<Spawner>(s => s.OnUpdateOnce = () =>
            {
                switch (how)
                {
                    case "created":
                        new GameObject("X").AddComponent<Probe>(p => p.Journal = journal);
                        break;
                    case "activated":
                        dormant!.SetActive(true);
                        break;
                    default:
                        disabled!.Enabled = true;
                        break;
                }
            });
            dormant = new GameObject("X");
            if (how == "activated") { dormant.AddComponent<Probe>(p => p.Journal = journal); dormant.SetActive(false); }
            else if (how == "enabled") disabled = dormant.AddComponent<Probe>(p => { p.Journal = journal; p.Enabled = false; });
        });
        w.Host.Clock.FixedDeltaTime = 1f / 60f; // one fixed step per frame keeps the expectation short
        w.Frames(1); // scene goes live; the spawner's first Update does its work
        if (how == "enabled")
        {
            // A disabled component still wakes with its object, but is not enabled.
            Assert.Equal(new[] { "X:Awake", "X:OnEnable" }, journal);
        }
        else Assert.Equal(sameFrame.Split(','), Of(journal, "X"));
        journal.Clear();
        w.Frames(1);
        Assert.Equal(nextFrame.Split(','), Of(journal, "X"));
    }

    [Fact]
    public void An_object_destroyed_during_a_frame_finishes_that_frame_and_gets_nothing_after()
    {
        var journal = new List<string>();
        GameObject? victim = null;
        using var w = new TestWorld(_ =>
        {
            victim = new GameObject("V");
            victim.AddComponent<Probe>(p => p.Journal = journal);
            new GameObject("K").AddComponent<Spawner>(s => s.OnUpdateOnce = () => GameObject.Destroy(victim!));
        });
        w.Frames(1);
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, Of(journal, "V").Skip(3));
        journal.Clear();
        w.Frames(3);
        Assert.Empty(journal);
        Assert.True(victim!.IsDestroyed);
        Assert.Null(w.Host.Scenes.ActiveScene.FindIncludingInactive("V"));
    }

    [Fact]
    public void A_removed_component_stops_while_its_object_goes_on()
    {
        var journal = new List<string>();
        Probe? removed = null;
        using var w = new TestWorld(_ =>
        {
            var go = new GameObject("O");
            removed = go.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "gone"; });
            go.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "kept"; });
        });
        w.Frames(1);
        GameObject.Destroy(removed!); // between frames: belongs to the next frame
        journal.Clear();
        w.Frames(1);
        Assert.Equal(new[] { "gone:OnDisable", "gone:OnDestroy" }, journal.Where(j => j.StartsWith("gone:")).TakeLast(2));
        journal.Clear();
        w.Frames(3);
        Assert.DoesNotContain(journal, j => j.StartsWith("gone:"));
        Assert.Contains("kept:Update", journal);
        Assert.DoesNotContain(removed!, removed!.GameObject.Components);
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_enables_it_without_a_second_start()
    {
        var journal = new List<string>();
        GameObject? parent = null;
        using var w = new TestWorld(_ =>
        {
            parent = new GameObject("P");
            new GameObject("C", parent.Transform).AddComponent<Probe>(p => p.Journal = journal);
        });
        w.Frames(1);
        journal.Clear();
        parent!.SetActive(false);
        Assert.Equal(new[] { "C:OnDisable" }, journal);
        Assert.False(parent.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.True(parent.Transform.GetChild(0).GameObject.ActiveSelf);
        w.Frames(2);
        Assert.Equal(new[] { "C:OnDisable" }, journal);
        parent.SetActive(true);
        w.Frames(1);
        Assert.Equal(new[] { "C:OnDisable", "C:OnEnable", "C:Update", "C:LateUpdate" }, journal.Where(j => j != "C:FixedUpdate"));
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_scaled_time_but_not_frames()
    {
        var journal = new List<string>();
        using var w = new TestWorld(_ => new GameObject("A").AddComponent<Probe>(p => p.Journal = journal));
        w.Frames(6); // 0.1 s: five fixed steps
        Assert.Equal(5, journal.Count(j => j == "A:FixedUpdate"));
        journal.Clear();
        double before = w.Host.Clock.Time;
        w.Host.Clock.TimeScale = 0f;
        w.Frames(30);
        Assert.DoesNotContain("A:FixedUpdate", journal);
        Assert.Equal(30, journal.Count(j => j == "A:Update"));
        Assert.Equal(before, w.Host.Clock.Time);
        Assert.True(w.Host.Clock.UnscaledTime > 0.5);
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_fixed_steps()
    {
        var journal = new List<string>();
        using var w = new TestWorld(_ => new GameObject("A").AddComponent<Probe>(p => p.Journal = journal));
        w.Frames(1);
        journal.Clear();
        w.Host.Step(10f);
        int steps = journal.Count(j => j == "A:FixedUpdate");
        Assert.InRange(steps, 1, (int)MathF.Ceiling(w.Host.Clock.MaximumDeltaTime / w.Host.Clock.FixedDeltaTime));
        Assert.Equal(10f, w.Host.Clock.UnscaledDeltaTime);
    }

    [Fact]
    public void Quit_calls_application_quit_then_tears_the_scene_down()
    {
        var journal = new List<string>();
        var w = new TestWorld(_ => new GameObject("A").AddComponent<Probe>(p => p.Journal = journal));
        w.Frames(1);
        journal.Clear();
        w.Host.Quit();
        Assert.Equal(new[] { "A:OnApplicationQuit", "A:OnDisable", "A:OnDestroy" }, journal);
        w.Dispose();
    }

    [Fact]
    public void Prefab_instances_wake_with_their_pose_already_set()
    {
        System.Numerics.Vector3 seen = default;
        var prefab = new Prefab("Box", () =>
        {
            var root = new GameObject("Box");
            new GameObject("Lid", root.Transform).AddComponent<PoseProbe>(p => p.Seen = v => seen = v);
            return root;
        });
        using var w = new TestWorld();
        w.Frames(1);
        var made = GameObject.Instantiate(prefab, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), seen);
        Assert.Same(made, GameObject.Find("Box"));
        Assert.NotNull(GameObject.Find("Box/Lid"));
    }

    [Fact]
    public void Lookups_see_only_active_objects_unless_asked()
    {
        using var w = new TestWorld(_ =>
        {
            var a = new GameObject("Truck") { Tag = "Player" };
            var hidden = new GameObject("Bed", a.Transform) { Tag = "Truck" };
            hidden.AddComponent<Probe>();
            hidden.SetActive(false);
        });
        w.Frames(1);
        Assert.NotNull(GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.FindWithTag("Truck"));
        Assert.Null(GameObject.Find("Bed"));
        var truck = GameObject.Find("Truck")!;
        Assert.Null(truck.GetComponentInChildren<Probe>());
        Assert.NotNull(truck.GetComponentInChildren<Probe>(includeInactive: true));
    }

    private sealed class Spawner : Behaviour
    {
        public Action? OnUpdateOnce { get; set; }

        protected internal override void Update()
        {
            var a = OnUpdateOnce;
            OnUpdateOnce = null;
            a?.Invoke();
        }
    }

    private sealed class PoseProbe : Behaviour
    {
        public Action<System.Numerics.Vector3>? Seen { get; set; }
        protected internal override void Awake() => Seen?.Invoke(Transform.Position);
    }
}
