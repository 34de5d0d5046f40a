
namespace Snowyard.Game;

/// <summary>Kinds of objective. Only <see cref="Kill"/> objectives count items (checkpoints reached).</summary>
public enum ObjectiveTypes
{
    Secure = 0,
    Kill = 1,
    Rescue = 2,
}
