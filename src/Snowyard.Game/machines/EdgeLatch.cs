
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
        if (condition && latch)
        {
            flag = true;
            latch = false;
        }
        else if (!condition && !latch)
        {
            flag = false;
            latch = true;
        }
    }
}
