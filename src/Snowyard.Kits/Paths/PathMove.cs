using System.Collections;
using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Paths;

/// <summary>One-shot moves of an object along a path over a set time, run as a routine of an owner.</summary>
public static class PathMove
{
    /// <summary>
    /// Moves <paramref name="target"/> from the first point to the last over <paramref name="duration"/>
    /// seconds of scaled time at a constant speed along the path's length, then calls
    /// <paramref name="onDone"/> once. The routine belongs to <paramref name="owner"/>: it stops (without
    /// calling back) if the owner's object is deactivated or destroyed first.
    /// </summary>
    public static Coroutine Start(Behaviour owner, Transform target, IReadOnlyList<Vector3> points, float duration, Action? onDone)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(points);
        return owner.StartCoroutine(Run(target, new PathSampler(points), duration, onDone));
    }

    private static IEnumerator Run(Transform target, PathSampler path, float duration, Action? onDone)
    {
        if (path.Count == 0)
        {
            Log.Warning($"PathMove of '{target.GameObject.Name}': the path has no points; nothing to move.");
            onDone?.Invoke();
            yield break;
        }
        target.Position = path.At(0f);
        float elapsed = 0f;
        while (duration > 0f && elapsed < duration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            target.Position = path.At(MathF.Min(1f, elapsed / duration) * path.Length);
        }
        target.Position = path.At(path.Length);
        onDone?.Invoke();
    }
}
