using System.Buffers.Binary;
using System.Text.Json;
using Snowyard.Engine;

namespace Snowyard.Desktop.Cli;

/// <summary>
/// Every terrain of the active scene as JSON, so a volume can be checked from outside: its object's path, whether
/// it shows, its size (x width, y height range, z length, m), its height-map resolution (samples a side), its origin
/// (the corner of sample 0, 0) and its heights (normalised, 1 = the height range; row by row along z, each row
/// along x) as little-endian 32-bit floats in Base64.
/// </summary>
public static class TerrainDump
{
    public static void Write(GameHost host, string path)
    {
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        WriteTo(host, w);
    }

    public static string ToJson(GameHost host)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true })) WriteTo(host, w);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteTo(GameHost host, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("frame", host.Clock.FrameCount);
        w.WriteStartArray("terrains");
        foreach (var go in host.Scenes.ActiveScene.AllObjects())
        {
            if (go.IsDestroyed || go.GetComponent<Terrain>() is not { } terrain) continue;
            var data = terrain.Data;
            int res = data.HeightmapResolution;
            w.WriteStartObject();
            w.WriteString("path", go.Transform.Path);
            w.WriteBoolean("shown", go.ActiveInHierarchy);
            w.WriteStartArray("size");
            w.WriteNumberValue(data.Size.X); w.WriteNumberValue(data.Size.Y); w.WriteNumberValue(data.Size.Z);
            w.WriteEndArray();
            w.WriteNumber("resolution", res);
            var o = terrain.Origin;
            w.WriteStartArray("origin");
            w.WriteNumberValue(o.X); w.WriteNumberValue(o.Y); w.WriteNumberValue(o.Z);
            w.WriteEndArray();
            var bytes = new byte[res * res * 4];
            for (int z = 0; z < res; z++)
                for (int x = 0; x < res; x++)
                    BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan((z * res + x) * 4), data.GetHeight(x, z));
            w.WriteBase64String("heights", bytes);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
