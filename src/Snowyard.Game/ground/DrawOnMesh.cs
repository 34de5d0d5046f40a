using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Paints on the surface under the pointer: every frame the primary pointer is held, a ray from this object's
/// camera through the pointer that hits a textured mesh collider marks a <see cref="PixelsSize"/> square of
/// opaque black on the hit object's texture, its lower-left corner at the hit's texture coordinate. Dragging
/// leaves a trail. A square reaching past the texture's edge is clipped there. Only the camera on screen paints
/// (every play camera carries one), and a pointer pressed on a control paints nothing.
/// </summary>
public sealed class DrawOnMesh : Behaviour
{
    public static readonly Color32 Ink = new(0, 0, 0, 255);

    /// <summary>The camera on this object.</summary>
    public Camera? cam;

    /// <summary>Side of the painted square, in texture pixels.</summary>
    public int PixelsSize = 10;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void Update()
    {
        if (cam is null || !Input.GetMouseButton(0)) return;
        if (!ReferenceEquals(Camera.Main, cam)) return;
        if (GameObject.Scene.TryGetSystem<UiEvents>()?.PointerOverUi == true) return;
        var input = Host.Input;
        if (!Physics.Raycast(cam, input.PointerPosition, input.ScreenSize, out var hit)) return;
        Paint(hit);
    }

    /// <summary>Paints at a ray hit; false when the hit object is not a paintable surface.</summary>
    public bool Paint(in RaycastHit hit)
    {
        // Only a mesh collider hit on its triangles has a texture coordinate (one under a body collides as its hull).
        if (hit.Collider is not MeshCollider { Convex: false, Mesh: not null } || hit.TriangleIndex < 0) return false;
        if (hit.GameObject?.GetComponent<MeshRenderer>()?.Material.MainTexture is not { } texture) return false;
        int x = (int)(hit.TextureCoord.X * texture.Width);
        int y = (int)(hit.TextureCoord.Y * texture.Height);
        return texture.FillBlock(x, y, PixelsSize, PixelsSize, Ink) > 0;
    }
}
