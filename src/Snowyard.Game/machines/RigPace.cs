using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The joints' turn speeds are given in degrees per frame at 60 frames per second; a frame moves a joint by
/// that speed times this factor, so the joints keep their speed at any frame rate.
/// </summary>
internal static class RigPace
{
    public const float ReferenceFrameRate = 60f;

    /// <summary>How many 60 Hz frames this frame's scaled time is worth.</summary>
    public static float Frames => Time.DeltaTime * ReferenceFrameRate;
}
