namespace Snowyard.Engine;

/// <summary>Global listening volume; every backend multiplies its output by it.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    /// <summary>Master volume 0..1 for everything heard.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How many buses a source can be on (<see cref="AudioSource.Bus"/>).</summary>
    public const int BusCount = 8;

    private static readonly float[] BusVolumes = { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f };

    /// <summary>The volume 0..1 of one bus (a group of sounds the player can turn down on its own).</summary>
    public static float BusVolume(int bus) => bus is >= 0 and < BusCount ? BusVolumes[bus] : 1f;

    public static void SetBusVolume(int bus, float volume)
    {
        if (bus is >= 0 and < BusCount) BusVolumes[bus] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
    }
}
