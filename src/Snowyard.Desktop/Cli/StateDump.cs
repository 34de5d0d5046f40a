using System.Numerics;
using System.Text.Json;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Desktop.Cli;

/// <summary>The state of a run as JSON: frame, clocks, scene, blackboard, saved settings, log and optionally every object.</summary>
public static class StateDump
{
    public static void Write(GameHost host, string path, bool includeObjects)
    {
        var opts = new JsonWriterOptions { Indented = true };
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, opts);
        WriteTo(host, w, includeObjects);
    }

    public static string ToJson(GameHost host, bool includeObjects)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true })) WriteTo(host, w, includeObjects);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteTo(GameHost host, Utf8JsonWriter w, bool includeObjects)
    {
        var clock = host.Clock;
        var scene = host.Scenes.ActiveScene;
        w.WriteStartObject();
        w.WriteString("version", GameVersion.Text);
        w.WriteNumber("frame", clock.FrameCount);
        w.WriteNumber("time", Math.Round(clock.Time, 6));
        w.WriteNumber("unscaledTime", Math.Round(clock.UnscaledTime, 6));
        w.WriteNumber("timeScale", clock.TimeScale);
        w.WriteStartObject("scene");
        w.WriteString("name", scene.Name);
        w.WriteNumber("position", scene.BuildIndex);
        w.WriteEndObject();

        w.WriteStartObject("globals");
        foreach (var (name, value) in GlobalScripts.Snapshot()) WriteValue(w, name, value);
        w.WriteEndObject();

        w.WriteStartObject("settings");
        foreach (var (key, value) in host.Settings.Snapshot()) WriteValue(w, key, value);
        w.WriteEndObject();

        w.WriteStartArray("log");
        foreach (var line in host.Log.Last(500))
        {
            w.WriteStartObject();
            w.WriteString("level", line.Level.ToString());
            w.WriteString("text", line.Text);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        WriteMaterial(w, scene.FindObjectOfType<RaiseLowerTerrain>());

        // Every request the game made of the advertising layer, in order.
        w.WriteStartArray("ads");
        if (host.GetService<IAdsSdk>() is HouseAdsSdk house)
            foreach (var r in house.Ads.Journal)
            {
                w.WriteStartObject();
                w.WriteString("operation", r.Operation);
                if (r.Placement is int p) w.WriteNumber("placement", p);
                else w.WriteNull("placement");
                w.WriteNumber("time", r.Time);
                w.WriteEndObject();
            }
        w.WriteEndArray();

        if (includeObjects)
        {
            w.WriteStartArray("objects");
            foreach (var go in scene.AllObjects())
            {
                if (go.IsDestroyed) continue;
                w.WriteStartObject();
                w.WriteString("path", go.Transform.Path);
                w.WriteString("name", go.Name);
                w.WriteString("tag", go.Tag);
                w.WriteBoolean("activeSelf", go.ActiveSelf);
                w.WriteBoolean("activeInHierarchy", go.ActiveInHierarchy);
                WriteVector(w, "position", go.Transform.Position);
                WriteVector(w, "eulerAngles", go.Transform.EulerAngles);
                if (go.GetComponent<Text>() is { } text) w.WriteString("text", text.Content);
                if (go.GetComponent<Selectable>() is { } sel) w.WriteBoolean("interactable", sel.Interactable);
                if (go.GetComponent<Slider>() is { } slider) w.WriteNumber("sliderValue", slider.Value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>Where the level's loose material is, m³ (all zero on a scene that digs nothing).</summary>
    private static void WriteMaterial(Utf8JsonWriter w, RaiseLowerTerrain? dig)
    {
        w.WriteStartObject("material");
        foreach (var m in new[] { LooseMaterial.Earth, LooseMaterial.Snow })
        {
            var l = dig?.Ledger;
            w.WriteStartObject(m == LooseMaterial.Earth ? "earth" : "snow");
            w.WriteNumber("dug", Math.Round(l?.Dug(m) ?? 0, 4));
            w.WriteStartObject("buckets");
            w.WriteNumber("excavator", Math.Round(l?.ExcavatorBucket(m) ?? 0, 4));
            w.WriteNumber("loader", Math.Round(l?.LoaderBucket(m) ?? 0, 4));
            w.WriteEndObject();
            w.WriteStartObject("beds");
            w.WriteNumber("truck", Math.Round(l?.Bed(m) ?? 0, 4));
            w.WriteEndObject();
            w.WriteNumber("heaps", Math.Round(l?.Heaps(m) ?? 0, 4));
            w.WriteNumber("pushed", Math.Round(l?.Pushed(m) ?? 0, 4));
            w.WriteNumber("spilled", Math.Round(l?.Spilled(m) ?? 0, 4));
            w.WriteNumber("total", Math.Round(l?.Held(m) ?? 0, 4));
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, string name, object value)
    {
        switch (value)
        {
            case bool b: w.WriteBoolean(name, b); break;
            case int i: w.WriteNumber(name, i); break;
            case float f: w.WriteNumber(name, f); break;
            case double d: w.WriteNumber(name, d); break;
            default: w.WriteString(name, value.ToString()); break;
        }
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(MathF.Round(v.X, 4));
        w.WriteNumberValue(MathF.Round(v.Y, 4));
        w.WriteNumberValue(MathF.Round(v.Z, 4));
        w.WriteEndArray();
    }
}
