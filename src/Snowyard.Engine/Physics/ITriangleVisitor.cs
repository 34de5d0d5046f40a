using Jitter2.LinearMath;

namespace Snowyard.Engine;

/// <summary>Receives the triangles of a triangle set that lie in a box; return false to stop.</summary>
internal interface ITriangleVisitor
{
    bool Visit(int triangleId, in JVector a, in JVector b, in JVector c);
}
