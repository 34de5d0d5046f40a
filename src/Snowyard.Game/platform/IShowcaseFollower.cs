using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The kit's orbiting showcase follower on the camera rig.</summary>
public interface IShowcaseFollower
{
    GameObject? Target { get; set; }
    bool Enabled { get; set; }
}
