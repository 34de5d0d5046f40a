namespace Snowyard.Game;

/// <summary>The mission statement of every level, typed before play, and the machine each level is played with.</summary>
public static class MissionTexts
{
    public static readonly string[] Statements =
    {
        /*  1 */ "Start up the wheel loader and drive it through every flag in the snowy yard before the clock runs out.",
        /*  2 */ "Your first delivery: drive the big truck with its load along the road and park it in the marked finish spot.",
        /*  3 */ "Take the wheel loader round the yard, pass each flag and keep clear of the parked machines.",
        /*  4 */ "The dig site needs a loader: drive the wheel loader out of the yard and into the dig site.",
        /*  5 */ "Snow has come down again. Steer the wheel loader through all the flags without losing time.",
        /*  6 */ "A machine is waiting at the other end of the site. Bring it there on the big truck and park in the finish spot.",
        /*  7 */ "Guide the wheel loader through the flags along the fence, then stop at the last one.",
        /*  8 */ "Get behind the wheel of the dump truck and drive it through every flag on the course.",
        /*  9 */ "The big truck is loaded and ready. Drive it carefully to the finish spot; the load is heavy.",
        /* 10 */ "Drive the empty dump truck round the yard through the flags, as quickly as you safely can.",
        /* 11 */ "The excavator has to move on its tracks today: drive it through the flags to its new place.",
        /* 12 */ "One more delivery: haul the load on the big truck and park it exactly in the finish spot.",
        /* 13 */ "Walk the excavator across the yard on its tracks and pass every flag on the way.",
        /* 14 */ "Dig time! Lower the excavator's bucket into the ground, fill it and load the dump truck with three buckets.",
        /* 15 */ "The truck is full of earth. Drive it to the tipping place, stop, and raise the bed to tip the load.",
        /* 16 */ "Take the dump truck out through the flags and bring it back in good time.",
        /* 17 */ "The excavator is needed at the far end. Drive it on its tracks through each flag.",
        /* 18 */ "A second dig: swing the excavator, dig out three buckets of earth and fill the truck beside you.",
        /* 19 */ "Haul the loaded dump truck to its tipping place and tip the earth out of the bed.",
        /* 20 */ "Move the excavator through the flags across the snowy yard before the shift ends.",
        /* 21 */ "Start the forklift and drive it to the delivery spot by the warehouse.",
        /* 22 */ "The big truck has a machine on its deck. Deliver it along the road to the finish spot.",
        /* 23 */ "Drive the forklift to the delivery spot; mind the tight corners between the sheds.",
        /* 24 */ "A long haul for the big truck: follow the road and park it in the finish spot.",
        /* 25 */ "The forklift has a delivery to make. Bring it to the marked spot before the clock runs out.",
        /* 26 */ "Clear the way with the wheel loader: pass through all the flags around the yard.",
        /* 27 */ "Take the big truck and its load to the finish spot without a scratch.",
        /* 28 */ "The wheel loader has flags to follow again; this time the route is longer.",
        /* 29 */ "The dig site is calling. Drive the wheel loader in among the parked machines and reach the site.",
        /* 30 */ "Drive the dump truck through every flag; the snow makes the corners slippery.",
        /* 31 */ "Drive the excavator on its tracks to each flag in turn. Slow and steady wins here.",
        /* 32 */ "Deliver the big truck's load to the finish spot and park inside the lines.",
        /* 33 */ "Bring the excavator through the flags to the far side of the yard.",
        /* 34 */ "Race the dump truck through the flags and finish before the time is up.",
        /* 35 */ "The forklift has one more job: drive it to the delivery spot at the loading bay.",
        /* 36 */ "A heavy load for the big truck. Drive it gently and park it in the finish spot.",
        /* 37 */ "Drive the forklift across the yard to the delivery spot.",
        /* 38 */ "Nearly done for the season: take the forklift to its delivery spot in good time.",
        /* 39 */ "The big truck's last delivery of the winter: bring it safely to the finish spot.",
        /* 40 */ "The final job: drive the forklift to the delivery spot and close the yard for the winter.",
    };

    /// <summary>The machine a level is played with, as the level list shows it.</summary>
    public static string MachineOf(int level) => level switch
    {
        13 or 17 or 10 or 12 or 16 or 19 or 30 or 32 => "Excavator",
        14 or 18 or 7 or 9 or 15 or 29 or 33 => "Dump truck",
        0 or 2 or 3 or 4 or 6 or 25 or 27 or 28 => "Wheel loader",
        1 or 5 or 8 or 11 or 21 or 23 or 26 or 31 or 35 or 38 => "Big truck",
        _ => "Forklift",
    };
}
