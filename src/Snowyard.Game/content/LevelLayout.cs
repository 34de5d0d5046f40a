using System.Globalization;
using System.Numerics;

namespace Snowyard.Game;

/// <summary>
/// Plays a level's layout against what stands in the yard, without building the scene: the footprints of the
/// yard's fence, cabins, pallet stacks and lamp posts, of the props the level shows, of its switched-on
/// machines (at their start or where they are parked), its walls, racks and paint board, taken from the same
/// spots and collider sizes the scene builders use (traffic moves: a driver waits for it, so its lanes are no
/// part of this check). A machine that starts inside any of them or
/// outside the fence, a course whose way from the start through its gates runs into one, a gate, a pallet or
/// a drop zone that no machine of the level can drive to: each is a fault with its field.
/// </summary>
public static class LevelLayout
{
    /// <summary>A solid thing's footprint: a box on the ground about its middle, turned by a heading in degrees.</summary>
    internal readonly record struct Footprint(Vector2 Centre, float HalfX, float HalfZ, float Yaw, string What)
    {
        public Vector2 AxisX => new(MathF.Cos(Yaw * Deg), -MathF.Sin(Yaw * Deg));
        public Vector2 AxisZ => new(MathF.Sin(Yaw * Deg), MathF.Cos(Yaw * Deg));

        /// <summary>The footprint of a collider box (local middle and size) on an object standing at a pose.</summary>
        public static Footprint Of(float x, float z, float yaw, Vector3 colliderCentre, Vector3 colliderSize, string what)
        {
            var f = new Footprint(new Vector2(x, z), colliderSize.X / 2, colliderSize.Z / 2, yaw, what);
            return f with { Centre = f.Centre + f.AxisX * colliderCentre.X + f.AxisZ * colliderCentre.Z };
        }

        /// <summary>How far a point lies outside the box (0 inside it).</summary>
        public float Distance(Vector2 p)
        {
            var d = p - Centre;
            float lx = MathF.Max(MathF.Abs(Vector2.Dot(d, AxisX)) - HalfX, 0);
            float lz = MathF.Max(MathF.Abs(Vector2.Dot(d, AxisZ)) - HalfZ, 0);
            return MathF.Sqrt(lx * lx + lz * lz);
        }

        public Vector2 Corner(int i) => Centre + AxisX * (i is 0 or 3 ? -HalfX : HalfX) + AxisZ * (i < 2 ? -HalfZ : HalfZ);
    }

    private const float Deg = MathF.PI / 180f;

    /// <summary>
    /// The grid the reach of a machine is worked out on: cells of this side, over the yard and a margin round
    /// it (everything of a course lies in the yard; the margin leaves room to drive round what stands at its edge).
    /// </summary>
    private const float Cell = 0.5f;
    private const float Extent = LevelTable.YardLimit + 16f;
    private static readonly int Side = (int)(2 * Extent / Cell);

    /// <summary>Ground more than this above the yard is hill, where no machine drives.</summary>
    private const float HillHeight = 1f;

    /// <summary>How close to a gate a machine's middle must come to pass through it (the gates are wider than this).</summary>
    private const float GateReach = 1.5f;

    /// <summary>The things of the yard every level has: fence sections, site cabins, pallet stacks, lamp posts.</summary>
    private static readonly Footprint[] Yard = YardFootprints();

    /// <summary>Which grid cells are hill (the same for every level: the ground is the yard's own).</summary>
    private static readonly Lazy<byte[]> Hills = new(() =>
    {
        var hill = new byte[Side * Side];
        for (int j = 0; j < Side; j++)
            for (int i = 0; i < Side; i++)
            {
                var p = CellMiddle(i, j);
                hill[j * Side + i] = SiteTerrains.GroundY(p.X, p.Y) > HillHeight ? Blocked : Free;
            }
        return hill;
    });

    private static Footprint[] YardFootprints()
    {
        var list = new List<Footprint>();
        foreach (var (c, dir, _) in Props.FenceSections())
            list.Add(new Footprint(new Vector2(c.X, c.Z), Props.FenceSection / 2, 0.15f, dir.X != 0 ? 0 : 90, $"the yard's fence at ({Num(c.X)}, {Num(c.Z)})"));
        foreach (var c in Props.CabinSpots)
            list.Add(new Footprint(new Vector2(c.X, c.Z), 3.1f, 1.35f, 0, $"the site cabin at ({Num(c.X)}, {Num(c.Z)})"));
        for (int i = 0; i < Props.PalletSpots.Length; i++)
        {
            var c = Props.PalletSpots[i];
            list.Add(new Footprint(new Vector2(c.X, c.Z), 0.6f, 0.4f, 15f * i, $"the pallet stack at ({Num(c.X)}, {Num(c.Z)})"));
        }
        foreach (var c in Props.LampSpots)
            list.Add(new Footprint(new Vector2(c.X, c.Z), 0.15f, 0.15f, 0, $"the lamp post at ({Num(c.X)}, {Num(c.Z)})"));
        return list.ToArray();
    }

    private static string Num(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Where a machine of the level stands: at its start pose, or parked where the scene keeps it.</summary>
    private static (float X, float Z, float Yaw) Stand(LevelFile level, MachineDescriptor d) =>
        level.PoseOf(d.Name) is { } p ? (p.X, p.Z, p.Yaw) : (d.ParkedAt.X, d.ParkedAt.Z, 0);

    private static Footprint MachineAt(MachineDescriptor d, float x, float z, float yaw, string what) =>
        Footprint.Of(x, z, yaw, d.Kit.ColliderCenter, d.Kit.ColliderSize, what);

    private static float HalfWidth(MachineDescriptor d) => d.Kit.ColliderSize.X / 2;

    /// <summary>What is solid on the ground of a level, each with the machine it is (null: not a machine).</summary>
    internal static List<(Footprint Box, string? Machine)> Obstacles(LevelFile level)
    {
        var list = new List<(Footprint, string?)>();
        foreach (var y in Yard) list.Add((y, null));
        bool Shown(string prop) => level.Props.Contains(prop);
        bool NotHidden(string prop) => !level.HiddenProps.Contains(prop);
        var s = Props.WheelLoaderObject1Spot;
        if (NotHidden("wheel_loader_object1")) list.Add((Footprint.Of(s.X, s.Z, 30, Props.ParkedLoaderColliderCentre, Props.ParkedLoaderColliderSize, "the parked loader 'wheel_loader_object1'"), null));
        s = Props.WheelLoaderObject2Spot;
        if (Shown("wheel_loader_object2")) list.Add((Footprint.Of(s.X, s.Z, 60, Props.ParkedLoaderColliderCentre, Props.ParkedLoaderColliderSize, "the parked loader 'wheel_loader_object2'"), null));
        s = Props.Gravel1Spot;
        if (Shown("gravel1")) list.Add((new Footprint(new Vector2(s.X, s.Z), 2.1f, 1.8f, 0, $"the gravel heap 'gravel1' at ({Num(s.X)}, {Num(s.Z)})"), null));
        s = Props.CarSpot;
        if (Shown("Car")) list.Add((new Footprint(new Vector2(s.X, s.Z), 0.9f, 2.2f, 90, $"the car 'Car' at ({Num(s.X)}, {Num(s.Z)})"), null));
        s = Props.Digger1Spot;
        if (NotHidden("digger1")) list.Add((Footprint.Of(s.X, s.Z, 90, new Vector3(0, 0, -0.1f), new Vector3(3.3f, 0, 0.9f), "the snow blade 'digger1'"), null));
        s = Props.Digger2Spot;
        if (Shown("digger2")) list.Add((Footprint.Of(s.X, s.Z, 120, new Vector3(0, 0, 0.4f), new Vector3(2.5f, 0, 1.5f), "the digging bucket 'digger2'"), null));

        foreach (var d in MachineDescriptors.All)
        {
            if (!level.Machines.Contains(d.Name)) continue;
            var (x, z, yaw) = Stand(level, d);
            string where = level.PoseOf(d.Name) is null ? $"parked at ({Num(x)}, {Num(z)})" : $"at its start ({Num(x)}, {Num(z)})";
            list.Add((MachineAt(d, x, z, yaw, $"the {d.Title.ToLowerInvariant()} {where}"), d.Name));
        }
        for (int i = 0; i < level.Walls.Length; i++)
        {
            var w = level.Walls[i];
            string what = $"walls[{i}] (a {(w.Type == WallTypes.Parked ? "parked car" : w.Type == WallTypes.Cones ? "row of cones" : w.Type)} at ({Num(w.X)}, {Num(w.Z)}))";
            var box = w.Type switch
            {
                WallTypes.Parked => new Footprint(new Vector2(w.X, w.Z), 0.9f, 2.2f, w.Yaw, what),
                WallTypes.Cones => new Footprint(new Vector2(w.X, w.Z), (w.Length + 0.5f) / 2, 0.25f, w.Yaw, what),
                WallTypes.Rock => new Footprint(new Vector2(w.X, w.Z), 1.6f * MathF.Max(1f, w.Length / 3f), 1.3f * MathF.Max(1f, w.Length / 3f), w.Yaw, what),
                _ => new Footprint(new Vector2(w.X, w.Z), w.Length / 2, 0.35f, w.Yaw, what),
            };
            list.Add((box, null));
        }
        for (int i = 0; i < level.Racks.Length; i++)
        {
            var r = level.Racks[i];
            list.Add((new Footprint(new Vector2(r.X, r.Z), (r.Length + 0.1f) / 2, 0.5f, r.Yaw, $"racks[{i}] (a rack at ({Num(r.X)}, {Num(r.Z)}))"), null));
        }
        if (level.PaintBoard is { } b)
            list.Add((new Footprint(new Vector2(b.X, b.Z), SiteSurfaces.BoardWidth / 2, 0.05f, b.Yaw, $"the paint board at ({Num(b.X)}, {Num(b.Z)})"), null));
        return list;
    }

    /// <summary>Adds every layout fault of a level (already read without a fault) to <paramref name="problems"/>.</summary>
    public static void Check(string file, LevelFile level, List<LevelProblem> problems)
    {
        void Fault(string field, string what) => problems.Add(new LevelProblem(file, field, what));
        var obstacles = Obstacles(level);

        // ---- where the machines start (a machine whose start is faulty is not asked to reach anything)
        var badStart = new HashSet<string>();
        for (int i = 0; i < level.StartPoses.Length; i++)
        {
            var pose = level.StartPoses[i];
            var d = MachineDescriptors.Find(pose.Machine);
            if (d is null || !level.Machines.Contains(pose.Machine)) continue; // a machine left off stands nowhere
            var box = MachineAt(d, pose.X, pose.Z, pose.Yaw, d.Name);
            string field = $"startPoses[{i}]";
            float outside = 0;
            for (int c = 0; c < 4; c++)
            {
                var p = box.Corner(c);
                outside = MathF.Max(outside, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) - Props.FenceHalfSide);
            }
            int before = problems.Count;
            if (outside > 0) Fault(field, $"off the yard: the {d.Title.ToLowerInvariant()} would stand {Num(outside)} m outside the fence round the yard (which runs at {Num(Props.FenceHalfSide)} m from the middle)");
            foreach (var (o, machine) in obstacles)
                if (machine != d.Name && Overlap(box, o)) Fault(field, $"the {d.Title.ToLowerInvariant()} starts inside {o.What}");
            if (problems.Count > before) badStart.Add(d.Name);
        }

        // ---- a wall or rack set on a switched-on machine (one parked where the scene keeps it too) wrecks it at the start
        foreach (var (w, wallOf) in obstacles)
        {
            if (wallOf is not null || !(w.What.StartsWith("walls[", StringComparison.Ordinal) || w.What.StartsWith("racks[", StringComparison.Ordinal))) continue;
            foreach (var (m, machine) in obstacles)
                if (machine is not null && level.PoseOf(machine) is null && Overlap(w, m))
                    Fault(w.What[..(w.What.IndexOf(']') + 1)], $"stands on {m.What}");
        }

        // ---- the course: from the first machine's start through its gates, in order
        var driver = MachineDescriptors.Find(level.FirstMachine);
        if (driver is null) return;
        var way = Way(level, driver);
        float clearance = HalfWidth(driver);
        for (int k = 1; k < way.Count; k++)
        {
            var (a, fromField) = way[k - 1];
            var (b, field) = way[k];
            foreach (var (o, machine) in obstacles)
                if (machine != driver.Name && SegmentDistance(a, b, o) < clearance)
                    Fault(field, $"the way to it from {fromField} runs through {o.What}");
        }

        // ---- what the level's machines must get to
        var targets = new List<(string Field, Vector2 At, float Reach, string? Machine)>();
        for (int i = 0; i < level.Route.Length; i++) targets.Add(($"route[{i}]", V(level.Route[i]), GateReach, null));
        for (int i = 0; i < level.Pickups.Length; i++) targets.Add(($"pickups[{i}]", V(level.Pickups[i]), GateReach, null));
        for (int i = 0; i < level.Checkpoints.Length; i++) targets.Add(($"checkpoints[{i}]", V(level.Checkpoints[i]), GateReach, null));
        for (int i = 0; i < level.SnowPieces.Length; i++) targets.Add(($"snowPieces[{i}]", V(level.SnowPieces[i]), GateReach, "loader"));
        if (level.ParkingSpot is { } park) targets.Add(("parkingSpot", V(park), GateReach, null));
        if (level.TippingPlace is { } tip) targets.Add(("tippingPlace", new Vector2(tip.X, tip.Z), GateReach, "truck"));
        var forklift = MachineDescriptors.Find("forklift");
        if (forklift is not null && level.Kind == LevelKind.Forklift)
        {
            if (level.Pallet is { } pallet)
            {
                var at = new Vector2(pallet.X, pallet.Z);
                var fwd = new Vector2(MathF.Sin(pallet.Yaw * Deg), MathF.Cos(pallet.Yaw * Deg));
                var palletBox = new Footprint(at, 0.6f, 0.6f, pallet.Yaw, "the pallet");
                foreach (var (o, _) in obstacles)
                    if (Overlap(palletBox, o)) Fault("pallet", $"stands inside {o.What}");
                StandClear("pallet", "lifts the pallet", at - fwd * ForkliftScene.PalletOnForksZ, pallet.Yaw);
                targets.Add(("pallet", at - fwd * (ForkliftScene.PalletOnForksZ + ForkliftScene.CreepDistance), Cell * 1.5f, "forklift"));
            }
            if (level.DropZone is { } drop)
            {
                var at = V(drop);
                var fwd = new Vector2(MathF.Sin(level.DropYaw * Deg), MathF.Cos(level.DropYaw * Deg));
                foreach (var (o, _) in obstacles)
                    if (o.Distance(at) < 0.6f) Fault("dropZone", $"lies inside {o.What}");
                StandClear("dropZone", "sets the pallet down", at - fwd * ForkliftScene.PalletOnForksZ, level.DropYaw);
                targets.Add(("dropZone", at - fwd * ForkliftScene.PalletOnForksZ, Cell * 1.5f, "forklift"));
            }
        }
        if (targets.Count == 0) return;

        // Each drivable machine (switched on, under the player's control) from where it stands.
        var reached = new bool[targets.Count];
        foreach (var d in MachineDescriptors.All)
        {
            if (!level.Machines.Contains(d.Name) || level.MachineSettings.Any(s => s.Machine == d.Name && s.ControlOff)) continue;
            if (badStart.Contains(d.Name)) return; // its start fault says enough
            var (x, z, _) = Stand(level, d);
            var cells = Reach(new Vector2(x, z), HalfWidth(d), obstacles, d.Name);
            for (int t = 0; t < targets.Count; t++)
                if (!reached[t] && (targets[t].Machine is null || targets[t].Machine == d.Name)) reached[t] = Reached(cells, targets[t].At, targets[t].Reach);
        }
        for (int t = 0; t < targets.Count; t++)
        {
            if (reached[t]) continue;
            var (field, at, _, machine) = targets[t];
            string who = machine is null ? "no machine of the level" : $"no {MachineDescriptors.Find(machine)?.Title.ToLowerInvariant() ?? machine} of the level";
            Fault(field, $"out of reach: {who} can drive from its start to ({Num(at.X)}, {Num(at.Y)})");
        }

        void StandClear(string field, string task, Vector2 at, float yaw)
        {
            var box = MachineAt(forklift!, at.X, at.Y, yaw, "forklift");
            foreach (var (o, machine) in obstacles)
                if (machine != forklift!.Name && Overlap(box, o)) Fault(field, $"out of reach: where the forklift stands as it {task} is inside {o.What}");
        }
    }

    private static Vector2 V(GroundPoint p) => new(p.X, p.Z);

    private static Vector2 Heading(float yaw) => new(MathF.Sin(yaw * Deg), MathF.Cos(yaw * Deg));

    /// <summary>
    /// The course in the order it is driven: the start, the guided route's gates, the snow drifts, the flags
    /// and the parking spot, each coin gate where it lies along that way; a forklift's way runs through its
    /// route to where it lifts the pallet, then through its coin gates in their order to where it sets it down.
    /// </summary>
    internal static List<(Vector2 At, string Field)> Way(LevelFile level, MachineDescriptor driver)
    {
        var (sx, sz, _) = Stand(level, driver);
        var way = new List<(Vector2, string)> { (new Vector2(sx, sz), "its start") };
        for (int i = 0; i < level.Route.Length; i++) way.Add((V(level.Route[i]), $"route[{i}]"));
        if (driver.Name == "loader")
            for (int i = 0; i < level.SnowPieces.Length; i++) way.Add((V(level.SnowPieces[i]), $"snowPieces[{i}]"));
        for (int i = 0; i < level.Checkpoints.Length; i++) way.Add((V(level.Checkpoints[i]), $"checkpoints[{i}]"));
        if (level.ParkingSpot is { } park) way.Add((V(park), "parkingSpot"));
        // A forklift drives its route to where it stands to slide its forks under the pallet, then through its
        // coin gates, in their order, to where it sets the pallet down.
        if (level.Kind == LevelKind.Forklift && driver.Role == MachineRole.Forklift)
        {
            if (level.Pallet is { } pallet)
                way.Add((new Vector2(pallet.X, pallet.Z) - Heading(pallet.Yaw) * (ForkliftScene.PalletOnForksZ + ForkliftScene.CreepDistance), "pallet"));
            for (int i = 0; i < level.Pickups.Length; i++) way.Add((V(level.Pickups[i]), $"pickups[{i}]"));
            if (level.DropZone is { } drop) way.Add((V(drop) - Heading(level.DropYaw) * ForkliftScene.PalletOnForksZ, "dropZone"));
            return way;
        }
        if (way.Count < 2) return way;
        // Coin gates: each on the leg it lies nearest, ordered along that leg.
        var placed = new List<(int Leg, float T, Vector2 At, string Field)>();
        for (int i = 0; i < level.Pickups.Length; i++)
        {
            var p = V(level.Pickups[i]);
            int best = 0;
            float bestD = float.MaxValue, bestT = 0;
            for (int k = 1; k < way.Count; k++)
            {
                var (a, _) = way[k - 1];
                var ab = way[k].Item1 - a;
                float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
                float dist = Vector2.Distance(p, a + ab * t);
                if (dist < bestD) (bestD, best, bestT) = (dist, k, t);
            }
            placed.Add((best, bestT, p, $"pickups[{i}]"));
        }
        var result = new List<(Vector2, string)> { way[0] };
        for (int k = 1; k < way.Count; k++)
        {
            foreach (var g in placed.Where(g => g.Leg == k).OrderBy(g => g.T)) result.Add((g.At, g.Field));
            result.Add(way[k]);
        }
        return result;
    }

    // ---------------------------------------------------------------- reach

    private static Vector2 CellMiddle(int i, int j) => new(-Extent + (i + 0.5f) * Cell, -Extent + (j + 0.5f) * Cell);

    private static int CellOf(float v) => (int)MathF.Floor((v + Extent) / Cell);

    private const byte Free = 0, Blocked = 1, Got = 2;

    /// <summary>The grid of one reach at a time, kept for the next (the check runs on one thread at a time per thread).</summary>
    [ThreadStatic] private static byte[]? _grid;
    [ThreadStatic] private static int[]? _seeds;

    /// <summary>
    /// The cells a machine's middle can get to from where it stands, keeping its half width clear of every
    /// obstacle and off the hills (<see cref="Got"/> in the grid returned, which the next reach
    /// reuses). A scan-line fill: a run of free cells at a time.
    /// </summary>
    private static byte[] Reach(Vector2 from, float halfWidth, List<(Footprint Box, string? Machine)> obstacles, string machine)
    {
        var grid = _grid ??= new byte[Side * Side];
        Buffer.BlockCopy(Hills.Value, 0, grid, 0, grid.Length);
        void Block(Footprint o)
        {
            // The cells of the box's bounds, grown by the half width.
            Vector2 ax = o.AxisX, az = o.AxisZ;
            float rx = MathF.Abs(ax.X) * o.HalfX + MathF.Abs(az.X) * o.HalfZ + halfWidth;
            float rz = MathF.Abs(ax.Y) * o.HalfX + MathF.Abs(az.Y) * o.HalfZ + halfWidth;
            int i0 = Math.Max(0, CellOf(o.Centre.X - rx)), i1 = Math.Min(Side - 1, CellOf(o.Centre.X + rx));
            int j0 = Math.Max(0, CellOf(o.Centre.Y - rz)), j1 = Math.Min(Side - 1, CellOf(o.Centre.Y + rz));
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                    if (o.Distance(CellMiddle(i, j)) < halfWidth) grid[j * Side + i] = Blocked;
        }
        foreach (var (o, m) in obstacles) if (m != machine) Block(o);

        int si = CellOf(from.X), sj = CellOf(from.Y);
        if (si < 0 || sj < 0 || si >= Side || sj >= Side) return grid;
        // The machine's own cell counts even where its start is crowded.
        grid[sj * Side + si] = Free;
        var seeds = _seeds ??= new int[1024];
        int count = 0;
        seeds[count++] = sj * Side + si;
        while (count > 0)
        {
            int c = seeds[--count];
            int y = c / Side, row = y * Side, x = c - row;
            if (grid[c] != Free) continue;
            int l = x, r = x;
            while (l > 0 && grid[row + l - 1] == Free) l--;
            while (r < Side - 1 && grid[row + r + 1] == Free) r++;
            grid.AsSpan(row + l, r - l + 1).Fill(Got);
            for (int ny = y - 1; ny <= y + 1; ny += 2)
            {
                if (ny < 0 || ny >= Side) continue;
                int nrow = ny * Side;
                bool inRun = false;
                for (int i = l; i <= r; i++)
                {
                    if (grid[nrow + i] != Free) { inRun = false; continue; }
                    if (inRun) continue;
                    inRun = true;
                    if (count == seeds.Length) Array.Resize(ref seeds, seeds.Length * 2);
                    seeds[count++] = nrow + i;
                }
            }
        }
        _seeds = seeds;
        return grid;
    }

    private static bool Reached(byte[] cells, Vector2 at, float within)
    {
        int i0 = Math.Max(0, CellOf(at.X - within)), i1 = Math.Min(Side - 1, CellOf(at.X + within));
        int j0 = Math.Max(0, CellOf(at.Y - within)), j1 = Math.Min(Side - 1, CellOf(at.Y + within));
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
                if (cells[j * Side + i] == Got && Vector2.Distance(CellMiddle(i, j), at) <= within) return true;
        return false;
    }

    // ---------------------------------------------------------------- geometry

    /// <summary>Whether two boxes overlap (separating axes: the two boxes' own).</summary>
    internal static bool Overlap(Footprint a, Footprint b)
    {
        foreach (var axis in new[] { a.AxisX, a.AxisZ, b.AxisX, b.AxisZ })
        {
            float ra = a.HalfX * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.HalfZ * MathF.Abs(Vector2.Dot(a.AxisZ, axis));
            float rb = b.HalfX * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.HalfZ * MathF.Abs(Vector2.Dot(b.AxisZ, axis));
            if (MathF.Abs(Vector2.Dot(b.Centre - a.Centre, axis)) >= ra + rb) return false;
        }
        return true;
    }

    /// <summary>How close a straight leg from a to b comes to a box (0 where it runs into it).</summary>
    internal static float SegmentDistance(Vector2 a, Vector2 b, Footprint o)
    {
        // In the box's own frame the box is axis-aligned about the origin.
        static Vector2 Local(Vector2 p, Footprint o) => new(Vector2.Dot(p - o.Centre, o.AxisX), Vector2.Dot(p - o.Centre, o.AxisZ));
        var la = Local(a, o);
        var lb = Local(b, o);
        // Clip the leg against the box (slab test): if any part is inside, the distance is 0.
        float t0 = 0, t1 = 1;
        var d = lb - la;
        bool Clip(float p, float dp, float h)
        {
            if (MathF.Abs(dp) < 1e-9f) return MathF.Abs(p) <= h;
            float u0 = (-h - p) / dp, u1 = (h - p) / dp;
            if (u0 > u1) (u0, u1) = (u1, u0);
            t0 = MathF.Max(t0, u0);
            t1 = MathF.Min(t1, u1);
            return t0 <= t1;
        }
        if (Clip(la.X, d.X, o.HalfX) && Clip(la.Y, d.Y, o.HalfZ)) return 0;
        // Outside: the nearest of the leg's ends to the box, and of the box's corners to the leg.
        float best = MathF.Min(o.Distance(a), o.Distance(b));
        for (int c = 0; c < 4; c++) best = MathF.Min(best, PointToSegment(o.Corner(c), a, b));
        return best;
    }

    private static float PointToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
