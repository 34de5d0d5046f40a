using System.Text.Json.Nodes;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Game.Tests.GamePlay;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.Content;

/// <summary>
/// The level files: the game's own all load clean, and a file with a fault is refused with its file, field
/// and problem named, and its level shows what is wrong instead of half-starting.
/// </summary>
public sealed class LevelTableTests : IDisposable
{
    private readonly string _folder;
    private GamePlayRun? _run;

    public LevelTableTests()
    {
        GameState.Reset();
        _folder = Directory.CreateTempSubdirectory("snowyard-levels-").FullName;
        foreach (var f in Directory.EnumerateFiles(LevelTable.DefaultFolder, "*.json"))
            File.Copy(f, Path.Combine(_folder, Path.GetFileName(f)));
    }

    public void Dispose()
    {
        _run?.Dispose();
        GameState.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    private void Change(int level, Action<JsonObject> change)
    {
        string path = Path.Combine(_folder, LevelTable.FileName(level));
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    [Fact]
    public void The_games_own_levels_all_load_without_a_fault_each_with_a_limit_and_a_task()
    {
        var table = LevelTable.Load(LevelTable.DefaultFolder);
        Assert.Empty(table.Problems);
        for (int i = 0; i < LevelTable.LevelCount; i++)
        {
            var level = table[i];
            Assert.NotNull(level);
            Assert.Equal(i, level.Id);
            Assert.InRange(level.TimeLimit, 60, 600);
            Assert.False(string.IsNullOrWhiteSpace(level.Statement.Task));
            Assert.Null(table.WhyRefused(i));
        }
        Assert.Null(table[LevelTable.LevelCount]);
        Assert.NotNull(table.WhyRefused(LevelTable.LevelCount));
    }

    public static TheoryData<string, int, string, string, string> Faults() => new()
    {
        // case, level changed, file named, field named, problem (part of the message)
        { "missing field", 7, "level-07.json", "timeLimit", "missing" },
        { "wrong type", 7, "level-07.json", "timeLimit", "expected a whole number, found a text" },
        { "unknown machine", 7, "level-07.json", "startPoses[0].machine", "unknown machine 'crane'" },
        { "pose outside the yard", 7, "level-07.json", "startPoses[0].x", "outside the yard" },
        { "duplicate id", 8, "level-08.json", "id", "7 is already the id of level-07.json" },
        { "unknown field", 7, "level-07.json", "timelimit", "unknown field" },
        { "objective item without its checkpoint", 7, "level-07.json", "objectives[0].items[1]", "the level has 1 checkpoints" },
        { "not JSON", 7, "level-07.json", "(file)", "not valid JSON" },
        { "star times out of order", 13, "level-13.json", "starTimes", "needs 0 < two (120) < three (110)" },
        { "forklift level without its pallet", 20, "level-20.json", "pallet", "a forklift level needs the pallet it delivers" },
        { "forklift level without its drop zone", 22, "level-22.json", "dropZone", "a forklift level needs the place it sets the pallet down" },
        { "pallet item on a level without a pallet", 7, "level-07.json", "objectives[0].items[0]", "'pallet' needs the level's pallet and dropZone" },
        { "rack with no length", 24, "level-24.json", "racks[0].length", "" },
        { "drop heading out of range", 34, "level-34.json", "dropYaw", "" },
        { "snow to clear without its snow", 0, "level-00.json", "objectives[0].items[0]", "'snowCleared' needs the level's snowPieces" },
        { "snow piece that is not a point", 0, "level-00.json", "snowPieces[2].z", "missing" },
        { "empty German text", 7, "level-07.json", "statement.de.task", "must not be empty" },
        { "unknown field in the German texts", 7, "level-07.json", "statement.de.txt", "unknown field" },
        { "German texts that are not an object", 7, "level-07.json", "statement.de", "expected an object" },
    };

    private void Break(string fault)
    {
        switch (fault)
        {
            case "missing field": Change(7, j => j.Remove("timeLimit")); break;
            case "wrong type": Change(7, j => j["timeLimit"] = "fast"); break;
            case "unknown machine": Change(7, j => j["startPoses"]![0]!["machine"] = "crane"); break;
            case "pose outside the yard": Change(7, j => j["startPoses"]![0]!["x"] = 90); break;
            case "duplicate id": Change(8, j => j["id"] = 7); break;
            case "unknown field": Change(7, j => j["timelimit"] = 100); break;
            case "objective item without its checkpoint": Change(7, j => j["checkpoints"]!.AsArray().RemoveAt(1)); break;
            case "snow to clear without its snow": Change(0, j => j["snowPieces"] = new System.Text.Json.Nodes.JsonArray()); break;
            case "snow piece that is not a point": Change(0, j => j["snowPieces"]![2]!.AsObject().Remove("z")); break;
            case "star times out of order": Change(13, j => j["starTimes"]!["two"] = 120); break;
            case "forklift level without its pallet": Change(20, j => j["pallet"] = null); break;
            case "forklift level without its drop zone": Change(22, j => j.Remove("dropZone")); break;
            case "pallet item on a level without a pallet": Change(7, j => j["objectives"]![0]!["items"]![0] = "pallet"); break;
            case "rack with no length": Change(24, j => j["racks"]![0]!["length"] = 0); break;
            case "drop heading out of range": Change(34, j => j["dropYaw"] = 720); break;
            case "empty German text": Change(7, j => j["statement"]!["de"]!["task"] = " "); break;
            case "unknown field in the German texts": Change(7, j => j["statement"]!["de"]!["txt"] = "Fahr los"); break;
            case "German texts that are not an object": Change(7, j => j["statement"]!["de"] = "Kipperfahrt"); break;
            case "not JSON": File.WriteAllText(Path.Combine(_folder, "level-07.json"), "{ \"id\": 7, "); break;
            default: throw new ArgumentException(fault);
        }
    }

    [Fact]
    public void Every_level_reads_in_German_and_a_text_German_leaves_out_is_the_English_one()
    {
        var table = LevelTable.Load(LevelTable.DefaultFolder);
        for (int i = 0; i < LevelTable.LevelCount; i++)
        {
            var s = table[i]!.Statement;
            var de = s.In("de");
            Assert.True(de.Title != s.Title && de.Task != s.Task && de.Text != s.Text, $"level {i + 1} has no German statement of its own");
            Assert.Same(s, s.In("en"));
            Assert.Same(s, s.In("fr"));
        }

        Change(7, j => j["statement"]!["de"]!.AsObject().Remove("text"));
        var seven = LevelTable.Load(_folder)[7]!.Statement;
        Assert.Equal(seven.Text, seven.In("de").Text);
        Assert.NotEqual(seven.Task, seven.In("de").Task);
    }

    [Fact]
    public void The_mission_card_and_the_task_line_show_the_players_language()
    {
        _run = new GamePlayRun(13, h => h.SetService(Strings.Load(Strings.DefaultFolder, "de", h.Log)));
        var german = LevelTable.Shared[13]!.Statement.In("de");
        Assert.Equal(german.Text, MissionTexts.Statements[13]);
        Assert.Equal(german.Task, _run.Scene.FindObjectOfType<LevelIntroText>(includeInactive: true)!.Tasks[13]);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_level_file_with_a_fault_is_refused_naming_its_file_field_and_problem(string fault, int level, string file, string field, string problem)
    {
        Break(fault);
        var table = LevelTable.Load(_folder);
        Assert.Null(table[level]);
        Assert.Contains(table.Problems, p => p.File == file && p.Field == field && p.Problem.Contains(problem, StringComparison.Ordinal));
        // Only the faulty file is refused: every other level still plays.
        Assert.Equal(LevelTable.LevelCount - 1, Enumerable.Range(0, LevelTable.LevelCount).Count(i => table[i] is not null));
        var why = table.WhyRefused(level);
        Assert.NotNull(why);
        Assert.Contains($"{file}: {field}: ", why);
    }

    [Fact]
    public void A_refused_level_shows_what_is_wrong_builds_nothing_of_the_level_and_goes_back_to_the_selection()
    {
        Break("pose outside the yard");
        LevelTable.UseFolder(_folder);
        _run = new GamePlayRun(7);
        _run.Step(5);
        Assert.Null(ExcavatorManager.instance);
        Assert.Null(_run.Scene.FindIncludingInactive(GamePlayScene.ManagerName));
        Assert.True(_run.Object(RefusedLevel.PanelName).ActiveInHierarchy);
        var detail = _run.Object(RefusedLevel.PanelName).Transform.Find("Detail")!.GameObject.GetComponent<Text>()!;
        Assert.Contains("level-07.json: startPoses[0].x: outside the yard", detail.Content);
        Assert.True(_run.Host.Log.Contains("Level 8 cannot start"));
        _run.Tap(RefusedLevel.BackName);
        _run.Step(2);
        Assert.Equal(GameScenes.ModeSelection, _run.Scene.Name);
    }

    [Fact]
    public void A_missing_level_folder_refuses_every_level_with_one_clear_fault()
    {
        var table = LevelTable.Load(Path.Combine(_folder, "nowhere"));
        var p = Assert.Single(table.Problems);
        Assert.Equal("the level folder is missing", p.Problem);
        Assert.NotNull(table.WhyRefused(0));
    }
}
