using System.Buffers.Binary;

namespace Snowyard.Desktop.Tests.Rendering;

/// <summary>The characters a TrueType font has a glyph for, read from its character map (formats 4 and 12).</summary>
internal static class TrueTypeCharacters
{
    public static HashSet<int> Of(string path)
    {
        byte[] f = File.ReadAllBytes(path);
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at));

        int cmap = -1;
        for (int i = 0, tables = U16(4); i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (f[rec] == 'c' && f[rec + 1] == 'm' && f[rec + 2] == 'a' && f[rec + 3] == 'p') cmap = (int)U32(rec + 8);
        }
        if (cmap < 0) throw new InvalidDataException($"{path} has no character map");

        var found = new HashSet<int>();
        for (int i = 0, subtables = U16(cmap + 2); i < subtables; i++)
        {
            int platform = U16(cmap + 4 + i * 8), encoding = U16(cmap + 6 + i * 8);
            if (platform != 3 && platform != 0) continue; // Unicode maps only
            _ = encoding;
            int sub = cmap + (int)U32(cmap + 8 + i * 8);
            switch (U16(sub))
            {
                case 4:
                {
                    int segments = U16(sub + 6) / 2;
                    int ends = sub + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
                    for (int s = 0; s < segments; s++)
                    {
                        int end = U16(ends + s * 2), start = U16(starts + s * 2);
                        short delta = (short)U16(deltas + s * 2);
                        int rangeOffset = U16(offsets + s * 2);
                        for (int c = start; c <= end && c != 0xFFFF; c++)
                        {
                            int glyph = rangeOffset == 0
                                ? (c + delta) & 0xFFFF
                                : U16(offsets + s * 2 + rangeOffset + (c - start) * 2) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                            if (glyph != 0) found.Add(c);
                        }
                    }
                    break;
                }
                case 12:
                {
                    uint groups = U32(sub + 12);
                    for (uint g = 0; g < groups; g++)
                    {
                        int at = sub + 16 + (int)g * 12;
                        uint start = U32(at), end = U32(at + 4), glyph = U32(at + 8);
                        for (uint c = start; c <= end; c++) if (glyph + (c - start) != 0) found.Add((int)c);
                    }
                    break;
                }
            }
        }
        return found;
    }
}
