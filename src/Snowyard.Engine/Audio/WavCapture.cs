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
