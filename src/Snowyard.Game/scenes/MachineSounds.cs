using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>Puts each machine's sounds under its sound holder (child 6), so silencing the holder silences the machine.</summary>
public static class MachineSounds
{
    public static void Engine(MachineModels.Machine m, string clip)
    {
        var hum = GameSounds.CreateRunningSound("EngineSound", clip, m.Sounds, 0.6f);
        hum.GetComponent<AudioSource>()!.Bus = SoundBuses.Engines;
        hum.SetActive(true);
        m.Sounds.GameObject.AddComponent<EngineHum>(h =>
        {
            h.Engine = m.Root.GetComponent<EngineSound>();
            h.Source = hum.GetComponent<AudioSource>();
        });
    }

    // Every controller plays its clanks and the filling sound on one source of its own under the holder.
    private static void Controller(MachineModels.Machine m, Action<AudioController, Transform> configure)
    {
        var s = m.Sounds;
        var source = s.GameObject.AddComponent<AudioSource>();
        s.GameObject.AddComponent<AudioController>(c =>
        {
            c.Source = source;
            c.ExcavatorAudio = new[] { GameSounds.Get(GameSounds.ClankBoom), GameSounds.Get(GameSounds.ClankJoint), GameSounds.Get(GameSounds.BucketFill) };
            configure(c, s);
        });
    }

    public static void Excavator(MachineModels.ExcavatorParts ex)
    {
        Engine(ex.Machine, GameSounds.EngineExcavator);
        Controller(ex.Machine, (c, s) =>
        {
            c.ForExcavator = true;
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
        Engine(tr.Machine, GameSounds.EngineDumpTruck);
        Controller(tr.Machine, (c, s) =>
        {
            c.ForTruck = true;
            c.TruckBackSound = GameSounds.CreateRunningSound("TruckBackSound", GameSounds.HydraulicTruckBed, s, 0.6f);
            c.TruckEmptySound = GameSounds.CreateRunningSound("TruckEmptySound", GameSounds.TruckUnload, s, 0.8f);
            c.TruckEmptySound1 = GameSounds.CreateRunningSound("TruckEmptySound1", GameSounds.TruckUnload, s, 0.8f);
        });
    }

    public static void Loader(MachineModels.LoaderParts lo)
    {
        Engine(lo.Machine, GameSounds.EngineWheelLoader);
        Controller(lo.Machine, (c, s) =>
        {
            c.ForWheelLoader = true;
            c.ExArmSound = GameSounds.CreateRunningSound("ExArmSound", GameSounds.HydraulicArm, s, 0.6f);
            c.ExBucketSound = GameSounds.CreateRunningSound("ExBucketSound", GameSounds.HydraulicBucket, s, 0.6f);
        });
    }
}
