using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Surfaces that come alive in play: the excavator's crawler tracks, whose link texture runs as it drives, and
/// the frosted site board of a level file's "paintBoard", which the player can draw on with the pointer.
/// </summary>
public static class SiteSurfaces
{
    /// <summary>Board face, metres, and its texture, pixels (the same shape, about 11 mm a pixel).</summary>
    public const float BoardWidth = 2.8f, BoardHeight = 1.75f;
    public const int TextureWidth = 256, TextureHeight = 160;

    private static readonly Color Frame = Color.FromHex("#5B4634");

    /// <summary>Each track of the excavator scrolls with the active vehicle's speed.</summary>
    public static void Tracks(MachineModels.ExcavatorParts excavator)
    {
        foreach (var track in excavator.Machine.TrackRenderers)
            track.GameObject.AddComponent<ExcavatorChainRotation>(c => c.Excavator = excavator.Machine.Root);
    }

    /// <summary>
    /// The level's frosted board, if its file places one, and a painter on every play camera (only the one on
    /// screen paints). Returns the board, or null.
    /// </summary>
    public static GameObject? PaintBoard(LevelFile? level, Terrain ground, GameObject playCameras)
    {
        if (level?.PaintBoard is not { } pose) return null;
        var at = new Vector3(pose.X, 0, pose.Z);
        var board = new GameObject("FrostBoard");
        board.Transform.Position = new Vector3(pose.X, SiteTerrainSet.GroundHeight(ground, at), pose.Z);
        board.Transform.EulerAngles = new Vector3(0, pose.Yaw, 0);
        var t = board.Transform;

        // Two legs, a frame round the face and a tray under it; the face is the paintable surface.
        float bottom = 1.1f, mid = bottom + BoardHeight * 0.5f, half = BoardWidth * 0.5f;
        foreach (float x in new[] { -half - 0.06f, half + 0.06f })
            MachineModels.Box(t, "Leg", new Vector3(x, (mid + BoardHeight * 0.5f + 0.08f) * 0.5f, 0.02f), new Vector3(0.08f, mid + BoardHeight * 0.5f + 0.08f, 0.08f), Frame, 0.1f);
        MachineModels.Box(t, "FrameTop", new Vector3(0, bottom + BoardHeight + 0.03f, 0.02f), new Vector3(BoardWidth + 0.2f, 0.06f, 0.07f), Frame, 0.1f);
        MachineModels.Box(t, "Backing", new Vector3(0, mid, 0.04f), new Vector3(BoardWidth + 0.04f, BoardHeight + 0.04f, 0.03f), Frame, 0.1f);
        MachineModels.Box(t, "Tray", new Vector3(0, bottom - 0.03f, -0.05f), new Vector3(BoardWidth, 0.05f, 0.16f), Frame, 0.1f);
        // A snow cap on the top rail.
        MachineModels.Box(t, "SnowCap", new Vector3(0, bottom + BoardHeight + 0.08f, 0.02f), new Vector3(BoardWidth + 0.16f, 0.05f, 0.1f), new Color(0.96f, 0.97f, 1f), 0.05f);

        var face = new GameObject("BoardFace", t);
        face.Transform.LocalPosition = new Vector3(0, mid, 0);
        face.Transform.LocalScale = new Vector3(BoardWidth, BoardHeight, 1);
        var quad = Primitives.Get(PrimitiveType.Quad);
        face.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = quad;
            r.Material = new Material(Color.White, "frost board") { MainTexture = FrostTexture(), Unlit = true };
            r.CastShadows = false;
        });
        face.AddComponent<MeshCollider>(c => c.Mesh = quad);

        // The marker rests in the tray near its left end, between the tray's two end marks.
        var left = MachineModels.Node(t, "TrayLeft", new Vector3(-half + 0.2f, bottom + 0.02f, -0.05f));
        var right = MachineModels.Node(t, "TrayRight", new Vector3(half - 0.2f, bottom + 0.02f, -0.05f));
        var pen = MachineModels.Roller(t, "Marker", left.LocalPosition, 0.035f, 0.16f, MachineModels.Red);
        pen.AddComponent<check>(c => { c.startpos = left.GameObject; c.endpos = right.GameObject; c.manage = true; });

        foreach (var cam in playCameras.GetComponentsInChildren<Camera>(includeInactive: true))
            if (cam.GetComponent<DrawOnMesh>() is null) cam.GameObject.AddComponent<DrawOnMesh>();
        return board;
    }

    /// <summary>Hoar frost: pale blue-white with fine crystals, brighter towards the middle.</summary>
    public static Texture2D FrostTexture()
    {
        var tex = new Texture2D(TextureWidth, TextureHeight, "frost board");
        var rng = new Random(4417);
        for (int y = 0; y < TextureHeight; y++)
            for (int x = 0; x < TextureWidth; x++)
            {
                float dx = (x + 0.5f) / TextureWidth - 0.5f, dy = (y + 0.5f) / TextureHeight - 0.5f;
                float glow = 1f - 0.35f * (dx * dx + dy * dy) * 2f;
                float grain = (float)rng.NextDouble();
                float v = (0.9f + 0.06f * grain) * glow + (grain > 0.985f ? 0.1f : 0f);
                tex.Pixels[y * TextureWidth + x] = new Color32(ToByte(v * 0.86f), ToByte(v * 0.93f), ToByte(v));
            }
        tex.Apply();
        return tex;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
