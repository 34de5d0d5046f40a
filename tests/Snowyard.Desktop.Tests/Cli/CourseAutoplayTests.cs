using System.Text.Json;
using Snowyard.Desktop.Cli;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Autoplay;

/// <summary>The demonstration driver on every course: through every gate in order, touching no wall, won in time.</summary>
public sealed class CourseAutoplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-course-").FullName;


    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<int> CourseLevels()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < LevelTable.LevelCount; i++)
            if (LevelTable.Shared[i] is { } f && f.Route.Length + f.Pickups.Length > 0) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(CourseLevels))]
    public void The_driver_takes_every_gate_touches_no_wall_and_wins_in_time(int level)
    {
        var file = LevelTable.Shared[level]!;
        string dump = Path.Combine(_dir, $"course{level}.json");
        int code = Launcher.Run(new[] { "--headless", "--level", level.ToString(), "--autoplay", "--set", "coinsreward=30",
            "--data-dir", _dir, "--dump", dump, "--dump-objects" }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        var texts = root.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()!).ToList();
        Assert.DoesNotContain(texts, t => t.StartsWith("Hit A Wall", StringComparison.Ordinal));
        Assert.Contains(root.GetProperty("objects").EnumerateArray(), o =>
            o.GetProperty("name").GetString() == "successPanel" && o.GetProperty("activeInHierarchy").GetBoolean());
        Assert.True(root.GetProperty("time").GetDouble() < file.TimeLimit, "won only after the clock ran out");
        int gates = file.Route.Length + file.Pickups.Length;
        Assert.Equal(30 + 10 * gates, root.GetProperty("settings").GetProperty("coinsreward").GetInt32());
    }
}
