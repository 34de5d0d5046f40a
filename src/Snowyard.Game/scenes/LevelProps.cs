using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The level props the set-up switches on per level, all starting hidden.</summary>
public sealed class LevelProps
{
    public required GameObject wheel_loader_object1, wheel_loader_object2;
    public required GameObject BigTruck_object_loader, BigTruck_object_truck, BigTruck_Excavator, BigTruck_Forklifter;
    public required GameObject gravel1, Car, digger1, digger2;
    public required GameObject cutscene;

    public static LevelProps Build(MachineModels.BigTruckParts bigTruck)
    {
        GameObject OnDeck(GameObject load)
        {
            Props.PutOnDeck(load, bigTruck.Deck);
            return load;
        }
        var p = new LevelProps
        {
            wheel_loader_object1 = Props.WheelLoaderObject1(),
            wheel_loader_object2 = Props.WheelLoaderObject2(),
            BigTruck_object_loader = OnDeck(Props.BigTruckObjectLoader()),
            BigTruck_object_truck = OnDeck(Props.BigTruckObjectTruck()),
            BigTruck_Excavator = OnDeck(Props.BigTruckExcavator()),
            BigTruck_Forklifter = OnDeck(Props.BigTruckForklifter()),
            gravel1 = Props.Gravel1(),
            Car = Props.Car(),
            digger1 = Props.Digger1(),
            digger2 = Props.Digger2(),
            cutscene = Props.Cutscene(),
        };
        // The first loader prop stands in the yard unless a loader level hides it.
        foreach (var o in new[] { p.wheel_loader_object2, p.BigTruck_object_loader, p.BigTruck_object_truck, p.BigTruck_Excavator,
                     p.BigTruck_Forklifter, p.gravel1, p.Car, p.digger2, p.cutscene })
            o.SetActive(false);
        return p;
    }
}
