namespace Snowyard.Engine;

/// <summary>Something a scene owns beside its objects (the physics world, the UI event system).</summary>
public interface ISceneSystem
{
    /// <summary>After input is read and new behaviours have started, before the physics steps.</summary>
    void BeginFrame() { }

    /// <summary>One physics step, after the per-step callbacks.</summary>
    void FixedStep(float dt) { }

    void Dispose() { }
}
