namespace Snowyard.Game.Tests.Content;

/// <summary>
/// The design's set-up table, row for row, and the other per-level facts the design gives by level number
/// (the camera swing, the checkpoint stop, the tipping, the dig sites, the second set of loads). The shipped
/// level files must reproduce it; the game itself reads only the files.
/// </summary>
internal static class DesignSetUpTable
{
    /// <summary>One row: what is switched on (a prop with a leading '-' is hidden), the first machine, whether the
    /// kit camera follows it, the machine settings, the first mode and the machines placed at their start.</summary>
    public sealed record Row(int Level, string[] Machines, string[] Props, string[] Hidden, string First, bool Camera,
        string Settings, ControlMode Mode, string[] Placed);

    // level | switched on | first | camera | settings (machine: setting, …; …) | mode | placed
    private const string Table = """
        0  | loader wheel_loader_object2 -wheel_loader_object1 | loader    | no  | -                                                        | driving   | loader
        1  | bigTruck BigTruck_object_loader                   | bigTruck  | no  | -                                                        | driving   | bigTruck
        2  | loader wheel_loader_object2 -wheel_loader_object1 | loader    | no  | -                                                        | driving   | loader
        3  | excavator truck loader                            | loader    | yes | excavator: controlOff; truck: controlOff; loader: speed 10 | driving | truck excavator loader
        4  | loader wheel_loader_object2 -wheel_loader_object1 | loader    | no  | -                                                        | driving   | loader
        5  | bigTruck BigTruck_object_loader                   | bigTruck  | no  | -                                                        | driving   | bigTruck
        6  | loader wheel_loader_object2 -wheel_loader_object1 | loader    | no  | -                                                        | driving   | loader
        7  | truck                                             | truck     | no  | -                                                        | driving   | truck
        8  | bigTruck BigTruck_object_truck                    | bigTruck  | no  | -                                                        | driving   | bigTruck
        9  | truck                                             | truck     | no  | -                                                        | driving   | truck
        10 | excavator                                         | excavator | no  | -                                                        | driving   | excavator
        11 | bigTruck BigTruck_Excavator                       | bigTruck  | no  | -                                                        | driving   | bigTruck
        12 | excavator                                         | excavator | no  | -                                                        | driving   | excavator
        13 | truck excavator                                   | excavator | yes | truck: sound 0, engineOff, controlOff; excavator: distance 15 | excavatorOperating | truck excavator
        14 | excavator truck                                   | truck     | yes | truck: speed 20, brake 1000; excavator: controlOff       | driving   | truck
        15 | truck                                             | truck     | no  | -                                                        | driving   | truck
        16 | excavator                                         | excavator | no  | -                                                        | driving   | excavator
        17 | truck excavator                                   | excavator | yes | truck: sound 0, engineOff, controlOff; excavator: controlOff | excavatorOperating | truck excavator
        18 | excavator truck                                   | truck     | yes | truck: speed 40, brake 1000; excavator: controlOff       | driving   | truck
        19 | excavator                                         | excavator | no  | -                                                        | driving   | excavator
        20 | forklift                                          | forklift  | yes | -                                                        | driving   | forklift
        21 | bigTruck BigTruck_Forklifter                      | bigTruck  | no  | -                                                        | driving   | bigTruck
        22 | forklift                                          | forklift  | yes | -                                                        | driving   | forklift
        23 | bigTruck BigTruck_Forklifter gravel1              | bigTruck  | no  | -                                                        | driving   | bigTruck
        24 | forklift                                          | forklift  | yes | -                                                        | driving   | forklift
        25 | loader wheel_loader_object2 -wheel_loader_object1 | loader    | no  | -                                                        | driving   | loader
        26 | bigTruck BigTruck_object_loader                   | bigTruck  | no  | -                                                        | driving   | bigTruck
        27 | loader wheel_loader_object2 -wheel_loader_object1 | loader    | no  | -                                                        | driving   | loader
        28 | loader digger2 -digger1                           | loader    | yes | loader: speed 10                                         | driving   | truck excavator loader
        29 | truck                                             | truck     | no  | -                                                        | driving   | truck
        30 | excavator                                         | excavator | no  | excavator: speed 40                                      | driving   | excavator
        31 | bigTruck BigTruck_Excavator                       | bigTruck  | no  | -                                                        | driving   | bigTruck
        32 | excavator                                         | excavator | no  | excavator: speed 40                                      | driving   | excavator
        33 | truck                                             | truck     | no  | -                                                        | driving   | truck
        34 | forklift                                          | forklift  | no  | -                                                        | driving   | forklift
        35 | bigTruck BigTruck_Forklifter                      | bigTruck  | no  | -                                                        | driving   | bigTruck
        36 | forklift                                          | forklift  | no  | -                                                        | driving   | forklift
        37 | forklift                                          | forklift  | no  | -                                                        | driving   | forklift
        38 | BigTruck_Forklifter Car bigTruck                  | bigTruck  | no  | -                                                        | driving   | bigTruck
        39 | forklift                                          | forklift  | no  | -                                                        | driving   | forklift
        """;

    public static readonly IReadOnlyList<Row> Rows = Table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Parse).ToArray();

    private static Row Parse(string line)
    {
        var c = line.Split('|', StringSplitOptions.TrimEntries);
        var on = c[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool IsMachine(string n) => MachineDescriptors.Find(n) is not null;
        return new Row(int.Parse(c[0], System.Globalization.CultureInfo.InvariantCulture),
            on.Where(IsMachine).ToArray(),
            on.Where(n => !IsMachine(n) && !n.StartsWith('-')).ToArray(),
            on.Where(n => n.StartsWith('-')).Select(n => n[1..]).ToArray(),
            c[2], c[3] == "yes", c[4], Enum.Parse<ControlMode>(c[5], ignoreCase: true),
            c[6].Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>A file's machine settings written as the table writes them.</summary>
    public static string SettingsText(LevelFile file)
    {
        if (file.MachineSettings.Length == 0) return "-";
        static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join("; ", file.MachineSettings.Select(s =>
        {
            var parts = new List<string>();
            if (s.MaxEngineSoundVolume is float v) parts.Add($"sound {F(v)}");
            if (s.EngineOff) parts.Add("engineOff");
            if (s.ControlOff) parts.Add("controlOff");
            if (s.MaxSpeed is float sp) parts.Add($"speed {F(sp)}");
            if (s.BrakeTorque is float b) parts.Add($"brake {F(b)}");
            if (s.CameraDistance is float d) parts.Add($"distance {F(d)}");
            return $"{s.Machine}: {string.Join(", ", parts)}";
        }));
    }

    // The design's other facts by level number.
    public static readonly int[] CheckpointStops = [0, 1, 3, 4, 5];
    public static readonly Dictionary<int, CameraSwing> Swings = new() { [13] = new(0, 10), [17] = new(222, 21) };
    public static readonly int[] LoadingLevels = [13, 17];
    public static readonly int[] TippingLevels = [14, 18];
    public static readonly int[] LoaderDigLevels = [3, 28];
    public static readonly int[] SecondSet = [17, 18];

    /// <summary>The dig terrain (a site, or null for the scene's own) and the sites shown, by level.</summary>
    public static (int? Dig, int[] Shown) Sites(int level) => level switch
    {
        3 => (2, [2, 3, 4]),
        >= 9 and <= 12 or 20 or 21 => (null, [0, 3, 4]),
        13 => (0, [0, 1, 3, 4]),
        15 or 16 => (null, [1, 3, 4]),
        17 => (1, [1, 3, 4]),
        28 => (3, [3, 4]),
        >= 32 and <= 34 => (4, [3, 4]),
        _ => (null, [3, 4]),
    };
}
