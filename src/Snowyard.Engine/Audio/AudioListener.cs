namespace Snowyard.Engine;

/// <summary>The current host's listening volume; every backend multiplies its output by it.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 for everything heard.</summary>
    public static float Volume
    {
        get => GameHost.CurrentOrNull?.ListenerVolume ?? 1f;
        set => GameHost.Current.ListenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The master volume of <paramref name="host"/> (1 without a host).</summary>
    public static float VolumeOf(GameHost? host) => host?.ListenerVolume ?? 1f;

    /// <summary>How many buses a source can be on (<see cref="AudioSource.Bus"/>).</summary>
    public const int BusCount = 8;

    /// <summary>The volume 0..1 of one bus (a group of sounds the player can turn down on its own).</summary>
    public static float BusVolume(int bus) => BusVolumeOf(GameHost.CurrentOrNull, bus);

    /// <summary>The volume of one bus of <paramref name="host"/> (1 without a host).</summary>
    public static float BusVolumeOf(GameHost? host, int bus) => bus is >= 0 and < BusCount && host is not null ? host.BusVolumes[bus] : 1f;

    public static void SetBusVolume(int bus, float volume)
    {
        if (bus is >= 0 and < BusCount) GameHost.Current.BusVolumes[bus] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
    }
}
