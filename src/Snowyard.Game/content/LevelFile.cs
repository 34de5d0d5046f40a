namespace Snowyard.Game;

/// <summary>What a level asks the player to do; it picks the objective shape, the intro and the demo driver.</summary>
public enum LevelKind
{
    LoaderYard,
    BigTruck,
    Truck,
    ExcavatorDrive,
    DigLoad,
    Tip,
    LoaderSite,
    Forklift,
}

/// <summary>How a level's play starts: driving the first machine, or operating the excavator's arm.</summary>
public enum ControlMode { Driving, ExcavatorOperating }

/// <summary>A place on the ground: x and z in metres; the height is the ground's.</summary>
public readonly record struct GroundPoint(float X, float Z);

/// <summary>Seconds left on the clock that a win needs for three and for two stars.</summary>
public readonly record struct StarTimes(float Three, float Two);

/// <summary>A machine's start: where it stands and which way it faces (degrees about the vertical).</summary>
public readonly record struct StartPose(string Machine, float X, float Z, float Yaw);

/// <summary>A placed thing with a heading: a tipping place, a pallet, a car of the traffic.</summary>
public readonly record struct GroundPose(float X, float Z, float Yaw);

/// <summary>A straight wall on the ground: its middle, its length and its heading.</summary>
public readonly record struct Wall(float X, float Z, float Length, float Yaw);

/// <summary>A camera placement: where the camera stands and the point it looks at.</summary>
public readonly record struct CameraPlacement(string Name, float X, float Y, float Z, float LookX, float LookY, float LookZ);

/// <summary>A per-level tweak of one machine's kit settings; a field left out keeps the machine's own value.</summary>
public sealed record MachineSetting(string Machine)
{
    public bool ControlOff { get; init; }
    public float? MaxSpeed { get; init; }
    public float? BrakeTorque { get; init; }
    public float? MaxEngineSoundVolume { get; init; }
    public bool EngineOff { get; init; }
    public float? CameraDistance { get; init; }
}

/// <summary>One objective: its type (<see cref="ObjectiveTypes"/>) and the things it shows, by reference.</summary>
public sealed record ObjectiveEntry(ObjectiveTypes Type, string[] Items);

/// <summary>The texts the player reads about a level.</summary>
public sealed record Statement(string Title, string Task, string Text);

/// <summary>
/// One level as its file describes it. Read and checked by <see cref="LevelTable"/>; the scene builder turns it
/// into the components' own fields (start markers, objective lists, time limits, texts).
/// </summary>
public sealed record LevelFile
{
    public required int Id { get; init; }
    public required LevelKind Kind { get; init; }
    public required string[] Machines { get; init; }
    public required string[] Props { get; init; }
    public string[] HiddenProps { get; init; } = [];
    public required string FirstMachine { get; init; }
    public required bool CameraFollowsFirst { get; init; }
    public required MachineSetting[] MachineSettings { get; init; }
    public required ControlMode FirstControlMode { get; init; }
    public required int? TerrainSite { get; init; }
    public required StartPose[] StartPoses { get; init; }
    public required int TimeLimit { get; init; }
    /// <summary>The level's own star thresholds; null: the default shares of its time limit.</summary>
    public StarTimes? StarTimes { get; init; }
    public required Statement Statement { get; init; }
    public required ObjectiveEntry[] Objectives { get; init; }
    public required GroundPoint[] Checkpoints { get; init; }
    public GroundPoint? FillingZone { get; init; }
    public GroundPoint? ParkingSpot { get; init; }
    public GroundPose? TippingPlace { get; init; }
    public GroundPoint[] Route { get; init; } = [];
    public GroundPoint[] Pickups { get; init; } = [];
    public Wall[] Walls { get; init; } = [];
    public GroundPose[] Traffic { get; init; } = [];
    /// <summary>
    /// The snow drifts of the lane the loader clears, in the order it meets them: each is a "Center" piece at the
    /// point with a "Left" and a "Right" piece beside it, across the way to the next drift.
    /// </summary>
    public GroundPoint[] SnowPieces { get; init; } = [];
    public GroundPose? Pallet { get; init; }
    public GroundPoint? DropZone { get; init; }
    public CameraPlacement[] Cameras { get; init; } = [];

    /// <summary>The start pose of a machine, if the level places it.</summary>
    public StartPose? PoseOf(string machine)
    {
        foreach (var p in StartPoses) if (p.Machine == machine) return p;
        return null;
    }
}
