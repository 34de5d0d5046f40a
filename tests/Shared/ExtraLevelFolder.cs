using System.Text.Json.Nodes;
using Snowyard.Game;

namespace Snowyard.Game.Tests;

/// <summary>
/// A folder of level files with one more level than the game ships: the game's own files and, after the last, a
/// copy of a course level with its course moved (a new level made the way a contributor would make one).
/// Deleted with the fixture.
/// </summary>
internal sealed class ExtraLevelFolder : IDisposable
{
    /// <summary>The shipped course level the extra one is copied from, and how far its course moves along x.</summary>
    public const int CopiedLevel = 33;
    public const float MovedX = -10f;

    public readonly string Root = Directory.CreateTempSubdirectory("snowyard-extra-level-").FullName;
    public readonly string Levels;

    /// <summary>The index of the extra level: the number of shipped levels.</summary>
    public readonly int Extra;

    public ExtraLevelFolder()
    {
        Levels = Directory.CreateDirectory(Path.Combine(Root, "levels")).FullName;
        foreach (var f in Directory.EnumerateFiles(LevelTable.DefaultFolder, "*.json"))
            File.Copy(f, Path.Combine(Levels, Path.GetFileName(f)));
        Extra = LevelTable.Load(LevelTable.DefaultFolder).Count;
        File.WriteAllText(Path.Combine(Levels, LevelTable.FileName(Extra)), MovedCopy(CopiedLevel, Extra, MovedX).ToJsonString());
    }

    // The folder is a host's own choice (LevelTable.UseFolder) and ends with that host.
    public void Dispose() => Directory.Delete(Root, recursive: true);

    /// <summary>A shipped level's file as a new level: its own id, and its start, gates, coins and walls moved along x.</summary>
    public static JsonObject MovedCopy(int level, int id, float dx)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelTable.DefaultFolder, LevelTable.FileName(level))))!.AsObject();
        json["id"] = id;
        foreach (var field in new[] { "startPoses", "checkpoints", "pickups", "walls", "route", "traffic" })
            foreach (var item in json[field]?.AsArray() ?? [])
                item!["x"] = item["x"]!.GetValue<float>() + dx;
        return json;
    }
}
