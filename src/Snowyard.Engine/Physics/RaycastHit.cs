using System.Numerics;

namespace Snowyard.Engine;

/// <summary>What a ray cast hit. <see cref="TextureCoord"/> is set for non-convex mesh colliders, zero otherwise.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, Vector2 textureCoord, int triangleIndex)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        TextureCoord = textureCoord;
        TriangleIndex = triangleIndex;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Collider? Collider { get; }
    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.Transform;
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;
    public Vector2 TextureCoord { get; }

    /// <summary>The triangle hit on a mesh or terrain collider, −1 for other shapes.</summary>
    public int TriangleIndex { get; }
}
