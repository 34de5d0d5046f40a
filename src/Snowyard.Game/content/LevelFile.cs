namespace Snowyard.Game;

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
    public TrafficCar[] Traffic { get; init; } = [];
    /// <summary>
    /// The snow drifts of the lane the loader clears, in the order it meets them: each is a "Center" piece at the
    /// point with a "Left" and a "Right" piece beside it, across the way to the next drift.
    /// </summary>
    public GroundPoint[] SnowPieces { get; init; } = [];
    public GroundPose? Pallet { get; init; }
    public GroundPoint? DropZone { get; init; }
    public CameraPlacement[] Cameras { get; init; } = [];
    /// <summary>Rows of pallet racks on a forklift level (x, z of the middle, length along the heading yaw).</summary>
    public Wall[] Racks { get; init; } = [];
    /// <summary>The heading the forklift faces as it sets the pallet down in the drop zone.</summary>
    public float DropYaw { get; init; }

    /// <summary>Where a frosted board stands that the player can draw on with the pointer; null: none.</summary>
    public GroundPose? PaintBoard { get; init; }

    /// <summary>The start pose of a machine, if the level places it.</summary>
    public StartPose? PoseOf(string machine)
    {
        foreach (var p in StartPoses) if (p.Machine == machine) return p;
        return null;
    }
}
