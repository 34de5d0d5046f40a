using System.Numerics;
using Snowyard.Engine;

#pragma warning disable CS8981 // the game's own lower-case class name
namespace Snowyard.Game;

/// <summary>
/// Places its object between two marker points. While <see cref="manage"/> is set, <see cref="up"/> runs every
/// frame and keeps the object a short way from <see cref="startpos"/> towards <see cref="endpos"/> (five times the
/// frame time of the way, at most all of it). <see cref="down"/> puts it back from <see cref="endpos"/> towards
/// <see cref="startpos"/> by the game time since start, so at <see cref="startpos"/> once a second has run.
/// </summary>
public sealed class check : Behaviour
{
    public GameObject? startpos;
    public GameObject? endpos;

    /// <summary>On: the per-frame placement runs.</summary>
    public bool manage;

    protected override void Update()
    {
        if (manage) up();
    }

    /// <summary>Places the object near <see cref="startpos"/> and keeps doing so every frame.</summary>
    public void up()
    {
        if (startpos is null || endpos is null) return;
        float f = MathF.Min(5f * Time.DeltaTime, 1f);
        Transform.Position = Vector3.Lerp(startpos.Transform.Position, endpos.Transform.Position, f);
        manage = true;
    }

    /// <summary>Places the object from <see cref="endpos"/> towards <see cref="startpos"/> by the game time since start.</summary>
    public void down()
    {
        if (startpos is null || endpos is null) return;
        Transform.Position = Vector3.Lerp(endpos.Transform.Position, startpos.Transform.Position, MathF.Min(Time.SinceStart, 1f));
    }
}
