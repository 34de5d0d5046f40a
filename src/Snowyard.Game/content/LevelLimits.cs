namespace Snowyard.Game;

/// <summary>
/// How much a level file may hold. Each cap is well above what the game's own levels use, and low enough that
/// a level within them builds and plays at full speed; a file over any cap is refused before anything of it is
/// built, like a file with any other fault.
/// </summary>
public static class LevelLimits
{
    /// <summary>The largest level file read at all (the game's own are under 3 KB).</summary>
    public const long FileBytes = 64 * 1024;

    /// <summary>How deeply the JSON of a level file may nest (the format itself needs 4).</summary>
    public const int Depth = 8;

    /// <summary>The longest text: a statement's title, task or mission text, a camera's name.</summary>
    public const int TextLength = 400;

    /// <summary>How many faults of one file are listed; past that one line says there are more.</summary>
    public const int FaultsPerFile = 50;

    /// <summary>Machines, start poses and machine settings: one of each machine at most.</summary>
    public static int Machines => MachineDescriptors.All.Count;

    public const int Props = 10, Objectives = 8, ObjectiveItems = 16;
    public const int Checkpoints = 12, Route = 16, Pickups = 40, Walls = 48, Traffic = 6, SnowPieces = 48, Racks = 12, Cameras = 4;
}
