using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>The engine hum follows the revs of the machine it sits on (pitch and volume from the kit's sound hook).</summary>
public sealed class EngineHum : Behaviour
{
    public EngineSound? Engine;
    public AudioSource? Source;

    protected override void Update()
    {
        if (Engine is null || Source is null) return;
        Source.Pitch = Engine.EngineAudioPitch;
        Source.Volume = Engine.EngineAudioVolume;
    }
}

/// <summary>Puts each machine's sounds under its sound holder (child 6), so silencing the holder silences the machine.</summary>
public static class MachineSounds
{
    public static void Engine(MachineModels.Machine m, string clip)
    {
        var hum = GameSounds.CreateRunningSound("EngineSound", clip, m.Sounds, 0.6f);
        hum.SetActive(true);
        m.Sounds.GameObject.AddComponent<EngineHum>(h =>
        {
            h.Engine = m.Root.GetComponent<EngineSound>();
            h.Source = hum.GetComponent<AudioSource>();
        });
    }

    public static void Excavator(MachineModels.ExcavatorParts ex)
    {
        var s = ex.Machine.Sounds;
        Engine(ex.Machine, GameSounds.EngineExcavator);
        var source = s.GameObject.AddComponent<AudioSource>();
        s.GameObject.AddComponent<AudioController>(c =>
        {
            c.ForExcavator = true;
            c.Source = source;
            c.ExcavatorAudio = new[] { GameSounds.Get(GameSounds.ClankBoom), GameSounds.Get(GameSounds.ClankJoint), GameSounds.Get(GameSounds.BucketFill) };
            c.Excavatorcabsound = GameSounds.CreateRunningSound("Excavatorcabsound", GameSounds.HydraulicCab, s, 0.5f);
            c.ExBoomSound = GameSounds.CreateRunningSound("ExBoomSound", GameSounds.HydraulicBoom, s, 0.6f);
            c.ExArmSound = GameSounds.CreateRunningSound("ExArmSound", GameSounds.HydraulicArm, s, 0.6f);
            c.ExBucketSound = GameSounds.CreateRunningSound("ExBucketSound", GameSounds.HydraulicBucket, s, 0.6f);
            c.BucketEmptySound = GameSounds.CreateRunningSound("BucketEmptySound", GameSounds.BucketPour, s, 0.8f);
            c.BucketEmptySound1 = GameSounds.CreateRunningSound("BucketEmptySound1", GameSounds.BucketPour, s, 0.8f);
        });
    }

    public static void Truck(MachineModels.TruckParts tr)
    {
        var s = tr.Machine.Sounds;
        Engine(tr.Machine, GameSounds.EngineDumpTruck);
        var source = s.GameObject.AddComponent<AudioSource>();
        s.GameObject.AddComponent<AudioController>(c =>
        {
            c.ForTruck = true;
            c.Source = source;
            c.ExcavatorAudio = new[] { GameSounds.Get(GameSounds.ClankBoom), GameSounds.Get(GameSounds.ClankJoint), GameSounds.Get(GameSounds.BucketFill) };
            c.TruckBackSound = GameSounds.CreateRunningSound("TruckBackSound", GameSounds.HydraulicTruckBed, s, 0.6f);
            c.TruckEmptySound = GameSounds.CreateRunningSound("TruckEmptySound", GameSounds.TruckUnload, s, 0.8f);
            c.TruckEmptySound1 = GameSounds.CreateRunningSound("TruckEmptySound1", GameSounds.TruckUnload, s, 0.8f);
        });
    }

    public static void Loader(MachineModels.LoaderParts lo)
    {
        var s = lo.Machine.Sounds;
        Engine(lo.Machine, GameSounds.EngineWheelLoader);
        var source = s.GameObject.AddComponent<AudioSource>();
        s.GameObject.AddComponent<AudioController>(c =>
        {
            c.ForWheelLoader = true;
            c.Source = source;
            c.ExcavatorAudio = new[] { GameSounds.Get(GameSounds.ClankBoom), GameSounds.Get(GameSounds.ClankJoint), GameSounds.Get(GameSounds.BucketFill) };
            c.ExArmSound = GameSounds.CreateRunningSound("ExArmSound", GameSounds.HydraulicArm, s, 0.6f);
            c.ExBucketSound = GameSounds.CreateRunningSound("ExBucketSound", GameSounds.HydraulicBucket, s, 0.6f);
        });
    }
}
