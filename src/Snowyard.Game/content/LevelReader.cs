using System.Globalization;
using System.Text.Json;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The schema of a level file, checked field by field: every field named, of its type and in its range, no
/// field the game does not know, and the references between fields (objective items, the first machine)
/// pointing at something the file holds.
/// </summary>
internal sealed class LevelReader
{
    private static readonly string[] ObjectiveTypeNames = ["secure", "kill", "rescue"];
    private static readonly string[] KindNames = Enum.GetNames<LevelKind>().Select(Camel).ToArray();
    private static readonly string[] ModeNames = Enum.GetNames<ControlMode>().Select(Camel).ToArray();

    private readonly string _file;
    private readonly List<LevelProblem> _problems;

    /// <summary>A list was longer than its cap: the checks between fields would only repeat that fault.</summary>
    private bool _overCap;

    public LevelReader(string file, List<LevelProblem> problems)
    {
        _file = file;
        _problems = problems;
    }

    private static string Camel(string s) => char.ToLowerInvariant(s[0]) + s[1..];

    private int _faults;

    private void Problem(string field, string what)
    {
        _faults++;
        if (_faults <= LevelLimits.FaultsPerFile) _problems.Add(new LevelProblem(_file, field, what));
        else if (_faults == LevelLimits.FaultsPerFile + 1)
            _problems.Add(new LevelProblem(_file, "(file)", $"more than {LevelLimits.FaultsPerFile.ToString(CultureInfo.InvariantCulture)} faults; the first are listed"));
    }

    private static string TypeName(JsonValueKind k) => k switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>The fields of one JSON object, read by name; whatever was not asked for is reported as unknown.</summary>
    private sealed class Fields
    {
        private readonly LevelReader _r;
        private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
        public readonly string Path;
        public readonly bool Ok;

        public Fields(LevelReader r, JsonElement e, string path, string[] known)
        {
            _r = r;
            Path = path;
            if (e.ValueKind != JsonValueKind.Object)
            {
                r.Problem(path.Length == 0 ? "(file)" : path, $"expected an object, found {TypeName(e.ValueKind)}");
                return;
            }
            Ok = true;
            foreach (var p in e.EnumerateObject())
            {
                if (Array.IndexOf(known, p.Name) < 0) r.Problem(At(p.Name), Unknown(p.Name, known));
                else if (!_values.TryAdd(p.Name, p.Value)) r.Problem(At(p.Name), "given twice");
            }
        }

        private static string Unknown(string name, string[] known)
        {
            var near = known.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase))
                ?? known.FirstOrDefault(k => k.StartsWith(name[..Math.Min(name.Length, 4)], StringComparison.OrdinalIgnoreCase));
            return near is null ? "unknown field" : $"unknown field (did you mean '{near}'?)";
        }

        public string At(string name) => Path.Length == 0 ? name : Path + "." + name;

        /// <summary>The value of a field; a missing required field is a fault, a missing optional one or a null gives null.</summary>
        public JsonElement? Get(string name, bool required)
        {
            if (!Ok) return null;
            if (!_values.TryGetValue(name, out var v))
            {
                if (required) _r.Problem(At(name), "missing");
                return null;
            }
            if (v.ValueKind == JsonValueKind.Null)
            {
                if (required) _r.Problem(At(name), "must not be null");
                return null;
            }
            return v;
        }

        private bool Expect(string name, JsonElement v, JsonValueKind kind, string what)
        {
            bool ok = v.ValueKind == kind || (kind == JsonValueKind.True && v.ValueKind == JsonValueKind.False);
            if (!ok) _r.Problem(At(name), $"expected {what}, found {TypeName(v.ValueKind)}");
            return ok;
        }

        public int? Int(string name, int min, int max, bool required = true)
        {
            if (Get(name, required) is not { } v || !Expect(name, v, JsonValueKind.Number, "a whole number")) return null;
            if (!v.TryGetInt32(out int n))
            {
                _r.Problem(At(name), $"expected a whole number, found {v.GetRawText()}");
                return null;
            }
            if (n < min || n > max)
            {
                _r.Problem(At(name), $"{n} is out of range ({min} to {max})");
                return null;
            }
            return n;
        }

        public float? Float(string name, float min, float max, bool required = true, string? range = null)
        {
            if (Get(name, required) is not { } v || !Expect(name, v, JsonValueKind.Number, "a number")) return null;
            double d = v.GetDouble();
            if (!double.IsFinite(d) || d < min || d > max)
            {
                _r.Problem(At(name), range ?? $"{d.ToString(CultureInfo.InvariantCulture)} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})");
                return null;
            }
            return (float)d;
        }

        public bool Bool(string name, bool required = true)
        {
            if (Get(name, required) is not { } v || !Expect(name, v, JsonValueKind.True, "true or false")) return false;
            return v.GetBoolean();
        }

        public string? Text(string name, bool required = true)
        {
            if (Get(name, required) is not { } v || !Expect(name, v, JsonValueKind.String, "a text")) return null;
            var s = v.GetString()!;
            if (s.Length > LevelLimits.TextLength)
            {
                _r.Problem(At(name), $"{s.Length.ToString(CultureInfo.InvariantCulture)} characters, more than the {LevelLimits.TextLength.ToString(CultureInfo.InvariantCulture)} a text may have");
                return null;
            }
            if (required && s.Trim().Length == 0)
            {
                _r.Problem(At(name), "must not be empty");
                return null;
            }
            return s;
        }

        /// <summary>A text that must be one of a list of names.</summary>
        public string? Name(string name, string[] allowed, string what, bool required = true)
        {
            var s = Text(name, required);
            if (s is null) return null;
            if (Array.IndexOf(allowed, s) >= 0) return s;
            _r.Problem(At(name), $"unknown {what} '{s}' (known: {string.Join(", ", allowed)})");
            return null;
        }

        /// <summary>Whether a list is within its cap; a longer one is a fault and none of its entries is read.</summary>
        private bool WithinCap(string name, JsonElement v, int max)
        {
            int n = v.GetArrayLength();
            if (n <= max) return true;
            _r.Problem(At(name), $"{n.ToString(CultureInfo.InvariantCulture)} entries, more than the {max.ToString(CultureInfo.InvariantCulture)} a level may have");
            _r._overCap = true;
            return false;
        }

        public T[] List<T>(string name, bool required, int max, Func<JsonElement, string, T?> item) where T : class
        {
            if (Get(name, required) is not { } v || !Expect(name, v, JsonValueKind.Array, "a list") || !WithinCap(name, v, max)) return [];
            var list = new List<T>();
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                var t = item(e, $"{At(name)}[{i.ToString(CultureInfo.InvariantCulture)}]");
                if (t is not null) list.Add(t);
                i++;
            }
            return list.ToArray();
        }


        public T[] Values<T>(string name, bool required, int max, Func<JsonElement, string, T?> item) where T : struct
        {
            if (Get(name, required) is not { } v || !Expect(name, v, JsonValueKind.Array, "a list") || !WithinCap(name, v, max)) return [];
            var list = new List<T>();
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                var t = item(e, $"{At(name)}[{i.ToString(CultureInfo.InvariantCulture)}]");
                if (t is { } value) list.Add(value);
                i++;
            }
            return list.ToArray();
        }

        public T? Object<T>(string name, bool required, Func<JsonElement, string, T?> read) where T : struct =>
            Get(name, required) is { } v ? read(v, At(name)) : null;
    }

    private string? NameItem(JsonElement e, string path, string[] allowed, string what)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            Problem(path, $"expected a text, found {TypeName(e.ValueKind)}");
            return null;
        }
        var s = e.GetString()!;
        if (Array.IndexOf(allowed, s) >= 0) return s;
        Problem(path, $"unknown {what} '{s}' (known: {string.Join(", ", allowed)})");
        return null;
    }

    private static string Outside(string axis, float limit, string where) =>
        $"outside {where}: {axis} must lie between {(-limit).ToString(CultureInfo.InvariantCulture)} and {limit.ToString(CultureInfo.InvariantCulture)}";

    private GroundPoint? Point(JsonElement e, string path)
    {
        var f = new Fields(this, e, path, ["x", "z"]);
        var x = f.Float("x", -LevelTable.YardLimit, LevelTable.YardLimit, range: Outside("x", LevelTable.YardLimit, "the yard"));
        var z = f.Float("z", -LevelTable.YardLimit, LevelTable.YardLimit, range: Outside("z", LevelTable.YardLimit, "the yard"));
        return x is { } px && z is { } pz ? new GroundPoint(px, pz) : null;
    }

    private int? Site(JsonElement e, string path)
    {
        int last = SiteTerrains.SiteCentres.Length - 1;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && n >= 0 && n <= last) return n;
        Problem(path, $"expected a site number from 0 to {last.ToString(CultureInfo.InvariantCulture)}, found {e.GetRawText()}");
        return null;
    }

    private CameraSwing? Swing(JsonElement e, string path)
    {
        var f = new Fields(this, e, path, ["yaw", "pitch"]);
        var yaw = f.Float("yaw", -360, 360);
        var pitch = f.Float("pitch", -89, 89);
        return yaw is { } y && pitch is { } p ? new CameraSwing(y, p) : null;
    }

    private StarTimes? Stars(JsonElement e, string path)
    {
        var f = new Fields(this, e, path, ["three", "two"]);
        var three = f.Float("three", 1, LevelTable.MaxTimeLimit);
        var two = f.Float("two", 1, LevelTable.MaxTimeLimit);
        return three is { } t && two is { } w ? new StarTimes(t, w) : null;
    }

    private GroundPose? Pose(JsonElement e, string path)
    {
        var f = new Fields(this, e, path, ["x", "z", "yaw"]);
        var x = f.Float("x", -LevelTable.YardLimit, LevelTable.YardLimit, range: Outside("x", LevelTable.YardLimit, "the yard"));
        var z = f.Float("z", -LevelTable.YardLimit, LevelTable.YardLimit, range: Outside("z", LevelTable.YardLimit, "the yard"));
        var yaw = f.Float("yaw", -360, 360);
        return x is { } px && z is { } pz && yaw is { } y ? new GroundPose(px, pz, y) : null;
    }

    private StartPose? Start(JsonElement e, string path)
    {
        var f = new Fields(this, e, path, ["machine", "x", "z", "yaw"]);
        var m = f.Name("machine", LevelTable.MachineNames, "machine");
        var x = f.Float("x", -LevelTable.YardLimit, LevelTable.YardLimit, range: Outside("x", LevelTable.YardLimit, "the yard"));
        var z = f.Float("z", -LevelTable.YardLimit, LevelTable.YardLimit, range: Outside("z", LevelTable.YardLimit, "the yard"));
        var yaw = f.Float("yaw", -360, 360);
        return m is not null && x is { } px && z is { } pz && yaw is { } y ? new StartPose(m, px, pz, y) : null;
    }

    private Wall? WallAt(JsonElement e, string path)
    {
        var f = new Fields(this, e, path, ["x", "z", "length", "yaw", "type"]);
        var x = f.Float("x", -LevelTable.YardLimit, LevelTable.YardLimit, range: Outside("x", LevelTable.YardLimit, "the yard"));
        var z = f.Float("z", -LevelTable.YardLimit, LevelTable.YardLimit, range: Outside("z", LevelTable.YardLimit, "the yard"));
        var length = f.Float("length", 0.5f, 100);
        var yaw = f.Float("yaw", -360, 360);
        bool typed = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("type", out _);
        var type = typed ? f.Name("type", WallTypes.All, "wall type", required: false) : WallTypes.Barrier;
        return x is { } px && z is { } pz && length is { } l && yaw is { } y && type is not null ? new Wall(px, pz, l, y) { Type = type } : null;
    }

    private TrafficCar? Car(JsonElement e, string path)
    {
        var f = new Fields(this, e, path, ["x", "z", "yaw", "length", "speed"]);
        var x = f.Float("x", -LevelTable.YardLimit, LevelTable.YardLimit, range: Outside("x", LevelTable.YardLimit, "the yard"));
        var z = f.Float("z", -LevelTable.YardLimit, LevelTable.YardLimit, range: Outside("z", LevelTable.YardLimit, "the yard"));
        var yaw = f.Float("yaw", -360, 360);
        var length = f.Float("length", 5, 150, required: false);
        var speed = f.Float("speed", 0.5f, 20, required: false);
        if (x is not { } px || z is not { } pz || yaw is not { } y) return null;
        return new TrafficCar(px, pz, y) { Length = length ?? 30f, Speed = speed ?? 6f };
    }

    private CameraPlacement? Camera(JsonElement e, string path)
    {
        var f = new Fields(this, e, path, ["name", "x", "y", "z", "lookX", "lookY", "lookZ"]);
        var name = f.Text("name");
        float L = LevelTable.GroundLimit;
        var v = new[] { f.Float("x", -L, L), f.Float("y", -10, 100), f.Float("z", -L, L), f.Float("lookX", -L, L), f.Float("lookY", -10, 100), f.Float("lookZ", -L, L) };
        if (name is null || v.Any(c => c is null)) return null;
        return new CameraPlacement(name, v[0]!.Value, v[1]!.Value, v[2]!.Value, v[3]!.Value, v[4]!.Value, v[5]!.Value);
    }

    private MachineSetting? Setting(JsonElement e, string path)
    {
        var f = new Fields(this, e, path, ["machine", "controlOff", "maxSpeed", "brakeTorque", "maxEngineSoundVolume", "engineOff", "cameraDistance"]);
        var m = f.Name("machine", LevelTable.MachineNames, "machine");
        var s = new MachineSetting(m ?? "")
        {
            ControlOff = f.Bool("controlOff", required: false),
            MaxSpeed = f.Float("maxSpeed", 0, 200, required: false),
            BrakeTorque = f.Float("brakeTorque", 0, 100000, required: false),
            MaxEngineSoundVolume = f.Float("maxEngineSoundVolume", 0, 1, required: false),
            EngineOff = f.Bool("engineOff", required: false),
            CameraDistance = f.Float("cameraDistance", 1, 100, required: false),
        };
        return m is null ? null : s;
    }

    private ObjectiveEntry? ObjectiveAt(JsonElement e, string path)
    {
        var f = new Fields(this, e, path, ["type", "items"]);
        var type = f.Name("type", ObjectiveTypeNames, "objective type");
        var items = f.List("items", true, LevelLimits.ObjectiveItems, (x, p) =>
        {
            if (x.ValueKind == JsonValueKind.String) return x.GetString();
            Problem(p, $"expected a text, found {TypeName(x.ValueKind)}");
            return null;
        });
        return type is null ? null : new ObjectiveEntry((ObjectiveTypes)Array.IndexOf(ObjectiveTypeNames, type), items);
    }

    private Statement? StatementAt(JsonElement e, string path)
    {
        // Beside the English texts, one object per other language, named by its code: "de": { "title": … }.
        string[] texts = ["title", "task", "text"];
        var languages = e.ValueKind == JsonValueKind.Object
            ? e.EnumerateObject().Select(p => p.Name).Where(n => Strings.IsLanguageCode(n) && n != Strings.English).Distinct().ToArray()
            : [];
        var f = new Fields(this, e, path, [.. texts, .. languages]);
        var title = f.Text("title");
        var task = f.Text("task");
        var text = f.Text("text");
        var translations = new Dictionary<string, (string?, string?, string?)>(StringComparer.Ordinal);
        foreach (var language in languages)
        {
            if (f.Get(language, false) is not { } le) continue;
            var lf = new Fields(this, le, f.At(language), texts);
            string? Own(string name)
            {
                var s = lf.Text(name, false);
                if (s is not null && s.Trim().Length == 0) Problem(lf.At(name), "must not be empty (leave it out to show the English text)");
                return s;
            }
            translations[language] = (Own("title"), Own("task"), Own("text"));
        }
        return title is null || task is null || text is null ? null : new Statement(title, task, text) { Translations = translations };
    }

    private static readonly string[] LevelFields =
    [
        "id", "kind", "machines", "props", "hiddenProps", "firstMachine", "cameraFollowsFirst", "machineSettings",
        "firstControlMode", "terrainSite", "startPoses", "timeLimit", "starTimes", "statement", "objectives", "checkpoints",
        "fillingZone", "parkingSpot", "tippingPlace", "route", "pickups", "walls", "traffic", "snowPieces", "pallet",
        "dropZone", "cameras", "paintBoard", "racks", "dropYaw", "shownSites", "secondLoadSet", "checkpointStops",
        "cameraSwing", "hints", "logMarker", "logsProgress",
    ];

    /// <summary>Reads a whole level; the result is only used when no fault was reported.</summary>
    public LevelFile? Level(JsonElement root)
    {
        var f = new Fields(this, root, "", LevelFields);
        if (!f.Ok) return null;
        var id = f.Int("id", 0, int.MaxValue);
        var kind = f.Name("kind", KindNames, "level kind");
        var machines = f.List("machines", true, LevelLimits.Machines, (e, p) => NameItem(e, p, LevelTable.MachineNames, "machine"));
        var props = f.List("props", true, LevelLimits.Props, (e, p) => NameItem(e, p, LevelTable.PropNames, "prop"));
        var hidden = f.List("hiddenProps", false, LevelLimits.Props, (e, p) => NameItem(e, p, LevelTable.PropNames, "prop"));
        var first = f.Name("firstMachine", LevelTable.MachineNames, "machine");
        var camera = f.Bool("cameraFollowsFirst");
        var settings = f.List("machineSettings", true, LevelLimits.Machines, Setting);
        var mode = f.Name("firstControlMode", ModeNames, "control mode");
        var site = f.Int("terrainSite", 0, SiteTerrains.SiteCentres.Length - 1, required: false);
        int beforePoses = _problems.Count;
        var poses = f.Values("startPoses", true, LevelLimits.Machines, Start);
        bool posesRead = _problems.Count == beforePoses;
        var limit = f.Int("timeLimit", LevelTable.MinTimeLimit, LevelTable.MaxTimeLimit);
        var stars = f.Object("starTimes", false, Stars);
        if (stars is { } st && limit is { } lim && !(0 < st.Two && st.Two < st.Three && st.Three < lim))
            Problem("starTimes", $"needs 0 < two ({st.Two}) < three ({st.Three}) < the time limit ({lim})");
        var statement = f.Get("statement", true) is { } se ? StatementAt(se, "statement") : null;
        var objectives = f.List("objectives", true, LevelLimits.Objectives, ObjectiveAt);
        var checkpoints = f.Values("checkpoints", true, LevelLimits.Checkpoints, (e, p) => Point(e, p));
        var filling = f.Object("fillingZone", false, Point);
        var parking = f.Object("parkingSpot", false, Point);
        var tipping = f.Object("tippingPlace", false, Pose);

        var level = new LevelFile
        {
            Id = id ?? -1,
            Kind = kind is null ? default : (LevelKind)Array.IndexOf(KindNames, kind),
            Machines = machines,
            Props = props,
            HiddenProps = hidden,
            FirstMachine = first ?? "",
            CameraFollowsFirst = camera,
            MachineSettings = settings,
            FirstControlMode = mode is null ? default : (ControlMode)Array.IndexOf(ModeNames, mode),
            TerrainSite = site,
            StartPoses = poses,
            TimeLimit = limit ?? 0,
            StarTimes = stars,
            Statement = statement ?? new Statement("", "", ""),
            Objectives = objectives,
            Checkpoints = checkpoints,
            FillingZone = filling,
            ParkingSpot = parking,
            TippingPlace = tipping,
            Route = f.Values("route", false, LevelLimits.Route, (e, p) => Point(e, p)),
            Pickups = f.Values("pickups", false, LevelLimits.Pickups, (e, p) => Point(e, p)),
            Walls = f.Values("walls", false, LevelLimits.Walls, (e, p) => WallAt(e, p)),
            Traffic = f.Values("traffic", false, LevelLimits.Traffic, (e, p) => Car(e, p)),
            SnowPieces = f.Values("snowPieces", false, LevelLimits.SnowPieces, (e, p) => Point(e, p)),
            Pallet = f.Object("pallet", false, Pose),
            DropZone = f.Object("dropZone", false, Point),
            Cameras = f.Values("cameras", false, LevelLimits.Cameras, (e, p) => Camera(e, p)),
            PaintBoard = f.Object("paintBoard", false, Pose),
            Racks = f.Values("racks", false, LevelLimits.Racks, (e, p) => WallAt(e, p)),
            DropYaw = f.Float("dropYaw", -360, 360, required: false) ?? 0f,
            ShownSites = f.Get("shownSites", false) is null ? SiteTerrains.StandingSites : f.Values("shownSites", false, SiteTerrains.SiteCentres.Length, Site),
            SecondLoadSet = f.Bool("secondLoadSet", required: false),
            CheckpointStops = f.Bool("checkpointStops", required: false),
            CameraSwing = f.Object("cameraSwing", false, Swing),
            Hints = f.Name("hints", Tutorial.Levels.Keys.Order(StringComparer.Ordinal).ToArray(), "hint set", required: false),
            LogMarker = f.Text("logMarker", required: false),
            LogsProgress = f.Bool("logsProgress", required: false),
        };
        if (!_overCap) CheckReferences(level, kind is not null, first is not null, posesRead);
        return level;
    }

    private void CheckReferences(LevelFile level, bool kindKnown, bool firstKnown, bool posesRead)
    {
        if (firstKnown && level.Machines.Length > 0 && Array.IndexOf(level.Machines, level.FirstMachine) < 0)
            Problem("firstMachine", $"'{level.FirstMachine}' is not one of the machines switched on ({string.Join(", ", level.Machines)})");
        var seen = new HashSet<string>();
        for (int i = 0; i < level.StartPoses.Length; i++)
            if (!seen.Add(level.StartPoses[i].Machine)) Problem($"startPoses[{i}].machine", $"'{level.StartPoses[i].Machine}' already has a start pose");
        if (firstKnown && posesRead && level.PoseOf(level.FirstMachine) is null)
            Problem("startPoses", $"the first machine '{level.FirstMachine}' has no start pose");
        if (level.Objectives.Length == 0) Problem("objectives", "a level needs at least one objective");
        for (int o = 0; o < level.Objectives.Length; o++)
        {
            var items = level.Objectives[o].Items;
            for (int i = 0; i < items.Length; i++)
            {
                string? fault = ItemFault(level, items[i]);
                if (fault is not null) Problem($"objectives[{o}].items[{i}]", fault);
            }
        }
        if (!kindKnown) return;
        if (level.Kind is LevelKind.DigLoad or LevelKind.LoaderSite && level.TerrainSite is null) Problem("terrainSite", $"a {Camel(level.Kind.ToString())} level works on a dig site: give its number");
        if (level.Kind == LevelKind.DigLoad && level.FillingZone is null) Problem("fillingZone", "a digLoad level needs the place its bucket fills at");
        if (level.Kind == LevelKind.Tip && level.TippingPlace is null) Problem("tippingPlace", "a tip level needs the place its truck tips at");
        if (level.Kind == LevelKind.Forklift && level.Pallet is null) Problem("pallet", "a forklift level needs the pallet it delivers");
        if (level.Kind == LevelKind.Forklift && level.DropZone is null) Problem("dropZone", "a forklift level needs the place it sets the pallet down");
    }

    /// <summary>What an objective item may name: a checkpoint by number, the parking spot, the tipping, or the cleared snow.</summary>
    private static string? ItemFault(LevelFile level, string item)
    {
        if (item == "snowCleared") return level.SnowPieces.Length == 0 ? "'snowCleared' needs the level's snowPieces" : null;
        if (item == "parkingSpot") return level.ParkingSpot is null ? "'parkingSpot' names a parking spot the level does not have" : null;
        if (item == "pallet") return level.Pallet is null || level.DropZone is null ? "'pallet' needs the level's pallet and dropZone" : null;
        if (item == "tipDone") return level.TippingPlace is null ? "'tipDone' needs the level's tippingPlace" : null;
        if (item.StartsWith("checkpoint ", StringComparison.Ordinal) &&
            int.TryParse(item.AsSpan("checkpoint ".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            return n < level.Checkpoints.Length ? null : $"'{item}': the level has {level.Checkpoints.Length} checkpoints (numbered from 0)";
        }
        return $"unknown item '{item}' (items are 'checkpoint N', 'parkingSpot', 'tipDone', 'pallet' and 'snowCleared')";
    }
}
