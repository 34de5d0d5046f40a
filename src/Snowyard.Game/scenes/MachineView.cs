using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>Where a machine's cab view sits (a part and the eye's offset on it) and the working end its close view watches.</summary>
public sealed record MachineView(Transform SeatOn, Vector3 SeatOffset, Transform? Work = null);
