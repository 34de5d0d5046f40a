using System.Globalization;
using System.Text.Json;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The level table: one JSON file per level in <c>content/levels/</c> (<c>level-00.json</c> and on), read and
/// checked together. A file with any fault is refused as a whole — its level does not start — and each fault
/// names the file, the field and the problem. The number of levels is set here and nowhere else.
/// </summary>
public sealed class LevelTable
{
    /// <summary>How many levels the game has: level indexes 0 to <c>LevelCount - 1</c>.</summary>
    public const int LevelCount = 40;

    /// <summary>The machines a level file may name.</summary>
    public static readonly string[] MachineNames = MachineDescriptors.All.Select(d => d.Name).ToArray();

    /// <summary>A machine's name as the player reads it ("Dump truck" for <c>truck</c>).</summary>
    public static string MachineTitle(string? machine) => MachineDescriptors.Find(machine)?.Name switch
    {
        "excavator" => Strings.Text("machine.excavator"),
        "truck" => Strings.Text("machine.truck"),
        "loader" => Strings.Text("machine.loader"),
        "forklift" => Strings.Text("machine.forklift"),
        "bigTruck" => Strings.Text("machine.big_truck"),
        _ => MachineDescriptors.Find(machine)?.Title ?? "",
    };

    /// <summary>The props a level may switch on or hide (the level set-up's own names).</summary>
    public static readonly string[] PropNames =
    [
        "wheel_loader_object1", "wheel_loader_object2", "BigTruck_object_loader", "BigTruck_object_truck",
        "BigTruck_Excavator", "BigTruck_Forklifter", "gravel1", "Car", "digger1", "digger2",
    ];

    /// <summary>How far from the middle of the yard a machine may start (the flat yard's half side).</summary>
    public const float YardLimit = SiteTerrains.YardHalfSide;

    /// <summary>How far from the middle things of a course may stand (inside the hills that close the world in).</summary>
    public const float GroundLimit = 150f;

    public const int MinTimeLimit = 30, MaxTimeLimit = 900;

    private readonly LevelFile?[] _levels;

    private LevelTable(string folder, LevelFile?[] levels, List<LevelProblem> problems)
    {
        Folder = folder;
        _levels = levels;
        Problems = problems;
    }

    /// <summary>The folder the files were read from.</summary>
    public string Folder { get; }

    /// <summary>Every fault found, in file order.</summary>
    public IReadOnlyList<LevelProblem> Problems { get; }

    /// <summary>The level of an index, or null when its file was refused or the index is out of range.</summary>
    public LevelFile? this[int level] => level >= 0 && level < _levels.Length ? _levels[level] : null;

    /// <summary>The level's file name: <c>level-07.json</c> for index 7.</summary>
    public static string FileName(int level) => $"level-{level.ToString("00", CultureInfo.InvariantCulture)}.json";

    /// <summary>Where the game's own level files are shipped.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>Why a level cannot start (its faults, one a line), or null when it can.</summary>
    public string? WhyRefused(int level)
    {
        if (level < 0 || level >= LevelCount) return $"There is no level {level + 1}: the game has levels 1 to {LevelCount}.";
        if (_levels[level] is not null) return null;
        string file = FileName(level);
        var own = Problems.Where(p => p.File == file).Select(p => p.ToString()).ToList();
        return own.Count > 0 ? string.Join("\n", own) : $"{file}: the level could not be read.";
    }

    private static readonly object Gate = new();
    private static LevelTable? _shared;

    /// <summary>The table the game plays: read from <see cref="DefaultFolder"/> the first time it is asked for.</summary>
    public static LevelTable Shared
    {
        get
        {
            lock (Gate) return _shared ??= Load(DefaultFolder);
        }
    }

    /// <summary>Plays the levels of another folder from now on (a test's fixture); null goes back to the game's own.</summary>
    public static void UseFolder(string? folder)
    {
        lock (Gate) _shared = folder is null ? null : Load(folder);
    }

    /// <summary>Reads and checks every level file of a folder.</summary>
    public static LevelTable Load(string folder)
    {
        var problems = new List<LevelProblem>();
        var levels = new LevelFile?[LevelCount];
        var idOwner = new Dictionary<int, string>();
        if (!Directory.Exists(folder))
        {
            problems.Add(new LevelProblem(folder, "(folder)", "the level folder is missing"));
            return new LevelTable(folder, levels, problems);
        }
        var expected = new HashSet<string>(Enumerable.Range(0, LevelCount).Select(FileName), StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(path);
            if (!expected.Contains(name))
            {
                problems.Add(new LevelProblem(name, "(file)", $"not a level of this game: the files are {FileName(0)} to {FileName(LevelCount - 1)}"));
                continue;
            }
        }
        for (int i = 0; i < LevelCount; i++)
        {
            string name = FileName(i);
            string path = Path.Combine(folder, name);
            string json;
            try
            {
                json = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(new LevelProblem(name, "(file)", e is FileNotFoundException ? "the file is missing" : $"cannot be read: {e.Message}"));
                continue;
            }
            int before = problems.Count;
            var level = Parse(name, json, problems);
            if (level is not null)
            {
                if (level.Id != i) problems.Add(new LevelProblem(name, "id", $"is {level.Id}, but the file is the level with index {i}"));
                if (idOwner.TryGetValue(level.Id, out var other)) problems.Add(new LevelProblem(name, "id", $"{level.Id} is already the id of {other}"));
                else idOwner[level.Id] = name;
            }
            if (problems.Count == before) levels[i] = level;
        }
        return new LevelTable(folder, levels, problems);
    }

    /// <summary>Reads one level file's text; faults go to <paramref name="problems"/> and null comes back if there are any.</summary>
    public static LevelFile? Parse(string file, string json, List<LevelProblem> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add(new LevelProblem(file, "(file)", $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})"));
            return null;
        }
        using (doc)
        {
            int before = problems.Count;
            var level = new LevelReader(file, problems).Level(doc.RootElement);
            return problems.Count == before ? level : null;
        }
    }
}
