namespace Snowyard.Engine;

/// <summary>How a voice starts: volume 0..1, pitch (playback speed, 1 is normal), looping, and the bus whose volume it follows.</summary>
public readonly record struct VoiceSettings(float Volume = 1f, float Pitch = 1f, bool Loop = false, int Bus = 0)
{
    /// <summary>Full volume, normal pitch, once (a plain <c>new VoiceSettings()</c> must not mean silence).</summary>
    public VoiceSettings() : this(1f, 1f, false, 0) { }
}
