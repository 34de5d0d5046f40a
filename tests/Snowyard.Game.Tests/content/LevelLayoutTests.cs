using System.Text.Json.Nodes;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Content;

/// <summary>
/// The level check plays each level's layout against what stands in the yard: every fixture below is one of
/// the game's own levels with one thing moved, and the check names its file, field and problem.
/// </summary>
public sealed class LevelLayoutTests
{
    private static JsonObject Shipped(int level) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(LevelTable.DefaultFolder, LevelTable.FileName(level))))!.AsObject();

    private static JsonObject Point(float x, float z) => new() { ["x"] = x, ["z"] = z };

    private static List<LevelProblem> Check(int level, JsonObject json)
    {
        var problems = new List<LevelProblem>();
        var read = LevelTable.Parse(LevelTable.FileName(level), json.ToJsonString(), problems);
        Assert.True(read is null == problems.Count > 0);
        return problems;
    }

    [Fact]
    public void The_games_own_levels_pass_the_layout_check()
    {
        for (int i = 0; i < LevelTable.LevelCount; i++)
            Assert.Empty(Check(i, Shipped(i)));
    }

    public static TheoryData<string, int, string, string> Faults() => new()
    {
        // case, level changed, field named, problem (part of the message)
        { "a course that runs into a prop", 7, "pickups[0]", "the way to it from its start runs through the gravel heap 'gravel1'" },
        { "a course that runs through a parked machine", 14, "route[0]", "runs through the excavator parked at (-10, -20)" },
        { "a wall on a parked machine", 18, "walls[0]", "stands on the excavator parked at (-10, -20)" },
        { "a course that runs into a wall", 7, "route[0]", "the way to it from pickups[0] runs through walls[0] (a barrier" },
        { "a course that runs into the fence", 7, "checkpoints[1]", "runs through the yard's fence" },
        { "a start inside a prop", 7, "startPoses[0]", "the dump truck starts inside the site cabin at (-3, -50)" },
        { "a start inside another machine", 13, "startPoses[1]", "the dump truck starts inside the excavator at its start" },
        { "a start off the yard", 7, "startPoses[0]", "off the yard" },
        { "a gate beyond the yard", 7, "checkpoints[1].z", "outside the yard" },
        { "a gate no machine can reach", 10, "checkpoints[0]", "out of reach: no machine of the level can drive from its start to (30, 34)" },
        { "a pallet out of reach", 22, "pallet", "out of reach: where the forklift stands as it lifts the pallet is inside racks[0]" },
        { "a pallet inside a rack", 22, "pallet", "stands inside racks[1]" },
        { "a drop zone out of reach", 20, "dropZone", "out of reach: no forklift of the level can drive from its start to (3.8, 30)" },
        { "a drop zone inside a cabin", 20, "dropZone", "lies inside the site cabin at (4, -50)" },
    };

    private static void Break(string fault, JsonObject j)
    {
        switch (fault)
        {
            case "a course that runs into a prop":
                j["props"] = new JsonArray("gravel1");
                j["pickups"]![0] = Point(14, -29);
                break;
            case "a course that runs through a parked machine": j["route"]![0] = Point(-10, -14); break;
            case "a wall on a parked machine":
                j["walls"]![0]!["x"] = -10;
                j["walls"]![0]!["z"] = -20;
                break;
            case "a course that runs into a wall": j["walls"]![0]!["x"] = 21; break;
            case "a course that runs into the fence": j["checkpoints"]![1] = Point(40, 70); break;
            case "a start inside a prop": j["startPoses"]![0] = new JsonObject { ["machine"] = "truck", ["x"] = -3, ["z"] = -49, ["yaw"] = 90 }; break;
            case "a start inside another machine": j["startPoses"]![1]!["x"] = 41.5; break;
            case "a start off the yard": j["startPoses"]![0]!["x"] = 69; break;
            case "a gate beyond the yard": j["checkpoints"]![1] = Point(0, 140); break;
            case "a gate no machine can reach":
            {
                // Four barriers round the flag.
                var c = j["checkpoints"]![0]!;
                float x = (float)c["x"]!, z = (float)c["z"]!;
                j["walls"] = new JsonArray(
                    new JsonObject { ["x"] = x, ["z"] = z - 5, ["length"] = 12, ["yaw"] = 0 },
                    new JsonObject { ["x"] = x, ["z"] = z + 5, ["length"] = 12, ["yaw"] = 0 },
                    new JsonObject { ["x"] = x - 5, ["z"] = z, ["length"] = 12, ["yaw"] = 90 },
                    new JsonObject { ["x"] = x + 5, ["z"] = z, ["length"] = 12, ["yaw"] = 90 });
                j["pickups"] = new JsonArray();
                break;
            }
            case "a pallet out of reach": j["pallet"]!["yaw"] = 90; break;
            case "a pallet inside a rack": j["pallet"]!["x"] = 19.7; break;
            case "a drop zone out of reach":
                // Racks on the other three sides of the one behind the drop zone close it in.
                j["racks"]!.AsArray().Add(new JsonObject { ["x"] = 2, ["z"] = 27.3, ["length"] = 10, ["yaw"] = 0 });
                j["racks"]!.AsArray().Add(new JsonObject { ["x"] = -2.5, ["z"] = 30, ["length"] = 6, ["yaw"] = 90 });
                j["racks"]!.AsArray().Add(new JsonObject { ["x"] = 6.5, ["z"] = 30, ["length"] = 6, ["yaw"] = 90 });
                break;
            case "a drop zone inside a cabin": j["dropZone"] = Point(4, -50); break;
            default: throw new ArgumentException(fault);
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_layout_fault_is_named_with_its_file_field_and_problem(string fault, int level, string field, string problem)
    {
        var json = Shipped(level);
        Assert.Empty(Check(level, json.DeepClone().AsObject()));
        Break(fault, json);
        var problems = Check(level, json);
        Assert.True(problems.Any(p => p.File == LevelTable.FileName(level) && p.Field == field && p.Problem.Contains(problem, StringComparison.Ordinal)),
            $"{fault}: expected {field}: …{problem}…; got\n{string.Join("\n", problems)}");
    }
}

/// <summary>
/// The layout check knows the yard from the scene builders' spots and sizes without building the scene: here
/// the scene is built, and every footprint the check counts on stands in it as a solid box of that place and size.
/// </summary>
public sealed class LevelLayoutSceneTests : IDisposable
{
    private Snowyard.Game.Tests.GamePlay.GamePlayRun? _run;

    public void Dispose() => _run?.Dispose();

    [Theory]
    [InlineData(3)]  // parked machines
    [InlineData(13)] // two machines side by side and the paint board
    [InlineData(14)] // a machine parked where the scene keeps it
    [InlineData(22)] // racks
    [InlineData(23)] // the gravel heap, barriers, cones
    [InlineData(28)] // the loader's spare bucket, the snow blade hidden
    [InlineData(38)] // the car, parked cars
    public void Every_footprint_the_check_counts_on_is_a_solid_box_of_the_scene(int level)
    {
        _run = new Snowyard.Game.Tests.GamePlay.GamePlayRun(level);
        _run.Play(); // the forklift's task (racks and all) is shown once play starts
        _run.Step(2);
        var boxes = new List<LevelLayout.Footprint>();
        foreach (var c in _run.Scene.FindObjectsOfType<Snowyard.Engine.Collider>())
        {
            // The fence's rails give on their posts: a trigger that wrecks where they stand, which the check counts on too.
            bool rails = c.GetComponent<FenceGive>() is not null;
            if ((c.IsTrigger && !rails) || !c.GameObject.ActiveInHierarchy || c is not (Snowyard.Engine.BoxCollider or Snowyard.Engine.MeshCollider)) continue;
            var t = c.Transform;
            var (centre, size) = c is Snowyard.Engine.BoxCollider b ? (b.Center, b.Size) : (System.Numerics.Vector3.Zero, new System.Numerics.Vector3(1, 1, 0.1f));
            var world = t.TransformPoint(centre);
            var scale = t.LossyScale;
            float yaw = t.EulerAngles.Y;
            boxes.Add(new LevelLayout.Footprint(new(world.X, world.Z), MathF.Abs(size.X * scale.X) / 2, MathF.Abs(size.Z * scale.Z) / 2, yaw, c.GameObject.Name));
        }
        // A row of cones or a barrier stands as loose pieces, each its own box: the row is the box round those on its line.
        foreach (var row in _run.Scene.FindAllWithTag("Wall").Where(g => g.Name is "ConeRow" or "BarrierRow"))
        {
            var rt = row.Transform;
            float minX = float.MaxValue, maxX = float.MinValue, halfZ = 0f;
            foreach (var piece in row.GetComponentsInChildren<Snowyard.Engine.BoxCollider>())
            {
                var local = rt.InverseTransformPoint(piece.Transform.TransformPoint(piece.Center));
                // A piece already knocked off the row's line (a prop in its way) no longer stands on the row.
                if (MathF.Abs(local.Z) > 0.15f) continue;
                minX = MathF.Min(minX, local.X - piece.Size.X / 2);
                maxX = MathF.Max(maxX, local.X + piece.Size.X / 2);
                halfZ = MathF.Max(halfZ, MathF.Abs(local.Z) + piece.Size.Z / 2);
            }
            var mid = rt.TransformPoint(new System.Numerics.Vector3((minX + maxX) / 2, 0, 0));
            boxes.Add(new LevelLayout.Footprint(new(mid.X, mid.Z), (maxX - minX) / 2, halfZ, rt.EulerAngles.Y, row.Name));
        }
        static bool Same(LevelLayout.Footprint a, LevelLayout.Footprint b)
        {
            if (System.Numerics.Vector2.Distance(a.Centre, b.Centre) > 0.15f) return false;
            // The same box whichever way its sides are named: compare the corners' spread along the world axes.
            static (float, float) Extent(LevelLayout.Footprint f) =>
                (MathF.Abs(f.AxisX.X) * f.HalfX + MathF.Abs(f.AxisZ.X) * f.HalfZ, MathF.Abs(f.AxisX.Y) * f.HalfX + MathF.Abs(f.AxisZ.Y) * f.HalfZ);
            var (ax, az) = Extent(a);
            var (bx, bz) = Extent(b);
            return MathF.Abs(ax - bx) < 0.15f && MathF.Abs(az - bz) < 0.15f;
        }
        var file = LevelTable.Shared[level]!;
        var missing = LevelLayout.Obstacles(file).Where(o => !boxes.Any(b => Same(o.Box, b))).Select(o => o.Box.What).ToList();
        Assert.True(missing.Count == 0, $"level {level}: not in the scene as the check has them: {string.Join("; ", missing)}");
    }
}
