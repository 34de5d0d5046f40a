using System.Numerics;

namespace Snowyard.Kits.Paths;

/// <summary>A copy of a polyline with its cumulative lengths, sampled by distance from the start.</summary>
internal sealed class PathSampler
{
    private readonly Vector3[] _points;
    private readonly float[] _distance;

    public PathSampler(IReadOnlyList<Vector3> points)
    {
        _points = new Vector3[points.Count];
        _distance = new float[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            _points[i] = points[i];
            if (i > 0) _distance[i] = _distance[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        }
    }

    public int Count => _points.Length;
    public float Length => _points.Length == 0 ? 0f : _distance[^1];

    /// <summary>The point <paramref name="s"/> metres along the path (clamped to its ends).</summary>
    public Vector3 At(float s)
    {
        if (_points.Length == 0) return Vector3.Zero;
        if (s <= 0f) return _points[0];
        if (s >= Length) return _points[^1];
        int hi = Array.BinarySearch(_distance, s);
        if (hi >= 0) return _points[hi];
        hi = ~hi; // first point further than s
        float a = _distance[hi - 1], b = _distance[hi];
        float t = b > a ? (s - a) / (b - a) : 0f;
        return Vector3.Lerp(_points[hi - 1], _points[hi], t);
    }
}
