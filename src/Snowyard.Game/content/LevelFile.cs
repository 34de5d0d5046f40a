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

    /// <summary>
    /// The dig sites whose terrains show while the level is played (indexes into the scene's sites); the
    /// sites that are not listed are hidden. Left out: the sites that stand in the yard on every level.
    /// </summary>
    public int[] ShownSites { get; init; } = SiteTerrains.StandingSites;

    /// <summary>
    /// The truck and bucket loads, their dust and their sounds are the scene's second set (the second dig site's
    /// look) rather than the first.
    /// </summary>
    public bool SecondLoadSet { get; init; }

    /// <summary>A checkpoint reached stops the machine and the camera orbits it (the first drives).</summary>
    public bool CheckpointStops { get; init; }

    /// <summary>Where the kit camera swings round to two seconds after the start; null: it stays behind the machine.</summary>
    public CameraSwing? CameraSwing { get; init; }

    /// <summary>The first-level hints shown on this level (a set of <see cref="Tutorial.Levels"/>); null: none.</summary>
    public string? Hints { get; init; }

    /// <summary>Each objective done writes the objective count reached to the log ("Current N").</summary>
    public bool LogsProgress { get; init; }

    /// <summary>The short line the set-up writes to the log; null: the level index.</summary>
    public string? LogMarker { get; init; }

    // What the level's kind and fields mean for the components, read here and nowhere else.

    /// <summary>The excavator loads the truck with three buckets, and the full truck wins the level.</summary>
    public bool LoadsTruck => Kind == LevelKind.DigLoad;

    /// <summary>The truck starts loaded, and tipping it at its tipping place after the checkpoint wins the level.</summary>
    public bool TipsTruck => Kind == LevelKind.Tip;

    /// <summary>The loader's bucket lowers the dig terrain while it is in the ground.</summary>
    public bool LoaderDigs => Kind == LevelKind.LoaderSite;

    /// <summary>The loading (bucket load, truck load stages, effects) uses the second set of loads.</summary>
    public bool LoadsWithSecondSet => LoadsTruck && SecondLoadSet;

    /// <summary>The tipping (the full truck, its unloading and dust) uses the second set of loads.</summary>
    public bool TipsWithSecondSet => TipsTruck && SecondLoadSet;

    /// <summary>The guidance arrow leads the machine of this role along <see cref="Route"/>: the first machine's, if there is a route.</summary>
    public bool GuidesAlongRoute(MachineRole role) => Route.Length > 0 && MachineDescriptors.Find(FirstMachine)?.Role == role;

    /// <summary>The line the set-up writes to the log.</summary>
    public string Marker => LogMarker ?? Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The start pose of a machine, if the level places it.</summary>
    public StartPose? PoseOf(string machine)
    {
        foreach (var p in StartPoses) if (p.Machine == machine) return p;
        return null;
    }
}
