using System.Buffers.Binary;

namespace Snowyard.Engine;

/// <summary>
/// Writes what a <see cref="MixingAudioBackend"/> would play into a 16-bit PCM WAV file, frame by frame in
/// step with the game's frame time: call <see cref="Advance"/> with each frame's seconds after the frame ran.
/// The header is completed on <see cref="Dispose"/>.
/// </summary>
public sealed class WavCapture : IDisposable
{
    private readonly MixingAudioBackend _mixer;
    private readonly FileStream _file;
    private readonly float[] _mix;
    private readonly byte[] _bytes;
    private double _owedFrames;
    private long _dataBytes;
    private bool _closed;

    public WavCapture(MixingAudioBackend mixer, string path, int chunkFrames = 4096)
    {
        _mixer = mixer;
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _mix = new float[chunkFrames * 2];
        _bytes = new byte[chunkFrames * 4];
        WriteHeader(0);
    }

    public string Path { get; }

    /// <summary>Frames written so far.</summary>
    public long FramesWritten => _dataBytes / 4;

    public double SecondsWritten => (double)FramesWritten / _mixer.OutputSampleRate;

    /// <summary>Mixes and writes <paramref name="seconds"/> of output (fractions of a frame carry to the next call).</summary>
    public void Advance(float seconds)
    {
        if (_closed || !(seconds > 0)) return;
        _owedFrames += seconds * (double)_mixer.OutputSampleRate;
        int frames = (int)_owedFrames;
        _owedFrames -= frames;
        int chunk = _mix.Length / 2;
        while (frames > 0)
        {
            int n = Math.Min(frames, chunk);
            var mix = _mix.AsSpan(0, n * 2);
            _mixer.Mix(mix);
            for (int i = 0; i < n * 2; i++)
            {
                short s = (short)Math.Clamp((int)MathF.Round(mix[i] * 32767f), -32768, 32767);
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), s);
            }
            _file.Write(_bytes, 0, n * 4);
            _dataBytes += n * 4;
            frames -= n;
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _file.Flush();
        _file.Position = 0;
        WriteHeader(_dataBytes);
        _file.Dispose();
    }

    private void WriteHeader(long dataBytes)
    {
        Span<byte> h = stackalloc byte[44];
        int rate = _mixer.OutputSampleRate;
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(rate * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _file.Write(h);
    }
}

/// <summary>Reads PCM WAV files (8/16/24/32-bit integer or 32-bit float) into clips.</summary>
public static class WavFile
{
    /// <summary>Loads a clip; a missing or malformed file logs a clear message and returns null.</summary>
    public static AudioClip? Load(string path)
    {
        try
        {
            return Read(File.ReadAllBytes(path), System.IO.Path.GetFileNameWithoutExtension(path));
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
