
namespace Snowyard.Game;

/// <summary>
/// The edge latch the machine components write blackboard flags through: the flag is written once when the
/// condition starts to hold and once when it stops, and left alone in between, so another component may
/// clear it meanwhile without the latch setting it again.
/// </summary>
internal static class EdgeLatch
{
    /// <summary>A latch that is true waits for the condition to start; false waits for it to stop.</summary>
    public static void Write(bool condition, ref bool latch, ref bool flag)
    {
        int edge = Edge(condition, ref latch);
        if (edge != 0) flag = edge > 0;
    }

    /// <summary>1 on the frame the condition starts to hold, -1 on the frame it stops, else 0.</summary>
    public static int Edge(bool condition, ref bool latch)
    {
        if (condition && latch)
        {
            latch = false;
            return 1;
        }
        if (!condition && !latch)
        {
            latch = true;
            return -1;
        }
        return 0;
    }
}
