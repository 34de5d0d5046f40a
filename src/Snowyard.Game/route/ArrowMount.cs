using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>Keeps the guidance arrow hovering over the machine it guides.</summary>
public sealed class ArrowMount : Behaviour
{
    public Transform? Over;
    public float Height = 6.5f;

    protected override void LateUpdate()
    {
        if (Over is null) return;
        Transform.Position = Over.Position + new Vector3(0, Height, 0);
    }
}
