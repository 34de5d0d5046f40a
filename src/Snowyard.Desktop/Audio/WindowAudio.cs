using Raylib_cs;
using Snowyard.Engine;

namespace Snowyard.Desktop.Audio;

/// <summary>
/// Where the window's software mix goes: the sound device through a raylib audio stream, a WAV capture
/// file, or nowhere (no device). In every case the mix advances with the game, so sounds start and end
/// at the same moments whether or not anyone can hear them.
/// </summary>
internal sealed unsafe class WindowAudio : IDisposable
{
    private const int StreamFrames = 1024;
    private readonly MixingAudioBackend _mixer;
    private readonly WavCapture? _capture;
    private readonly float[] _buffer = new float[StreamFrames * 2];
    private AudioStream _stream;
    private bool _device;
    private double _owed;

    public WindowAudio(MixingAudioBackend mixer, DiagnosticLog log, string? captureFile)
    {
        _mixer = mixer;
        if (captureFile is not null)
        {
            try
            {
                _capture = new WavCapture(mixer, captureFile);
                log.Info($"Capturing sound to {_capture.Path}");
                Mode = "capture";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Error($"Cannot write the sound capture '{captureFile}': {e.Message}. Sound is muted instead.");
                Mode = "silent";
            }
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened; the game runs silently.");
            Mode = "silent";
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        _stream = Raylib.LoadAudioStream((uint)mixer.OutputSampleRate, 32, 2);
        Raylib.PlayAudioStream(_stream);
        _device = true;
        Mode = "device";
    }

    /// <summary>"device", "capture" or "silent".</summary>
    public string Mode { get; }

    public WavCapture? Capture => _capture;

    /// <summary>Runs the mix on by one frame of the game.</summary>
    public void Advance(float dt)
    {
        if (_capture is not null) { _capture.Advance(dt); return; }
        if (_device)
        {
            // The device pulls at its own pace, which is real time.
            while (Raylib.IsAudioStreamProcessed(_stream))
            {
                _mixer.Mix(_buffer);
                fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, StreamFrames);
            }
            return;
        }
        _owed += dt * (double)_mixer.OutputSampleRate;
        while (_owed >= 1)
        {
            int n = (int)Math.Min(_owed, StreamFrames);
            _mixer.Mix(_buffer.AsSpan(0, n * 2));
            _owed -= n;
        }
    }

    public void Dispose()
    {
        _capture?.Dispose();
        if (_device)
        {
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
            _device = false;
        }
    }
}
