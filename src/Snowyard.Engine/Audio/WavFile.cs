using System.Buffers.Binary;

namespace Snowyard.Engine;

/// <summary>Reads PCM WAV files (8/16/24/32-bit integer or 32-bit float) into clips.</summary>
public static class WavFile
{
    /// <summary>The largest sound file read: ten minutes of CD-quality stereo.</summary>
    public const long MaxFileBytes = 128L << 20;

    /// <summary>Loads a clip; a missing, malformed or unreadable file (not a regular file, over the cap) logs a clear message and returns null.</summary>
    public static AudioClip? Load(string path)
    {
        try
        {
            // Only a regular file under the cap: a pipe would block, a link to a device would never end.
            if (!RegularFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string problem))
                throw new IOException(problem);
            return Read(bytes, System.IO.Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Sound '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public static AudioClip Read(ReadOnlySpan<byte> b, string name)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 4)..]), (uint)(b.Length - pos - 8));
            var body = b.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                haveData = true;
            }
            pos += 8 + size + (size & 1);
        }
        if (!haveData || channels < 1 || channels > 8 || rate < 1000 || rate > 384000) throw new InvalidDataException("missing or bad fmt/data chunk");
        int bytesPer = bits / 8;
        bool isFloat = format == 3 && bits == 32;
        if (!(format == 1 && bytesPer is 1 or 2 or 3 or 4) && !isFloat) throw new InvalidDataException($"unsupported sample format {format}/{bits} bits");
        int count = data.Length / bytesPer / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            samples[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bytesPer switch
            {
                1 => (s[0] - 128) / 128f,
                2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                3 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.FromPcm(name, samples, channels, rate);
    }
}
