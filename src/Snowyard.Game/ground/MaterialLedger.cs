namespace Snowyard.Game;

/// <summary>The two loose materials the machines move.</summary>
public enum LooseMaterial { Earth, Snow }

/// <summary>
/// Where the level's loose material is, in cubic metres: dug out of the ground, in the excavator's and the
/// loader's buckets, in the truck bed, in heaps poured on the ground, pushed ahead of the loader's full bucket, and
/// spilled where no ground could take it.
/// Every move takes from one place what it gives to another, so the places always add up to what was dug.
/// </summary>
public sealed class MaterialLedger
{
    private readonly double[] _dug = new double[2], _excavator = new double[2], _loader = new double[2], _bed = new double[2],
        _heaps = new double[2], _pushed = new double[2], _spilled = new double[2];

    public double Dug(LooseMaterial m) => _dug[(int)m];
    public double ExcavatorBucket(LooseMaterial m) => _excavator[(int)m];
    public double LoaderBucket(LooseMaterial m) => _loader[(int)m];
    public double Bed(LooseMaterial m) => _bed[(int)m];
    public double Heaps(LooseMaterial m) => _heaps[(int)m];
    public double Spilled(LooseMaterial m) => _spilled[(int)m];

    /// <summary>Pushed ahead of the loader's bucket (what a full bucket could not take).</summary>
    public double Pushed(LooseMaterial m) => _pushed[(int)m];

    /// <summary>All the loader's bucket holds, earth and snow, m³.</summary>
    public double LoaderLoad => _loader[0] + _loader[1];

    /// <summary>What the places hold together: equals <see cref="Dug"/> plus what a level started with in the bed.</summary>
    public double Held(LooseMaterial m)
    {
        int i = (int)m;
        return _excavator[i] + _loader[i] + _bed[i] + _heaps[i] + _pushed[i] + _spilled[i];
    }

    /// <summary>Cut out of the ground into a bucket.</summary>
    public void CutIntoBucket(LooseMaterial m, bool loader, double volume)
    {
        _dug[(int)m] += volume;
        (loader ? _loader : _excavator)[(int)m] += volume;
    }

    /// <summary>Empties a bucket: its whole content, which the caller hands on with one of the moves below.</summary>
    public double TakeBucket(LooseMaterial m, bool loader)
    {
        var b = loader ? _loader : _excavator;
        double v = b[(int)m];
        b[(int)m] = 0;
        return v;
    }

    /// <summary>
    /// Snow the loader's bucket drove through: into the bucket up to <paramref name="capacity"/> (earth and snow
    /// together), the rest pushed ahead of it.
    /// </summary>
    public void Scoop(LooseMaterial m, double volume, double capacity)
    {
        int i = (int)m;
        _dug[i] += volume;
        double into = Math.Clamp(capacity - LoaderLoad, 0, volume);
        _loader[i] += into;
        _pushed[i] += volume - into;
    }

    /// <summary>Everything pushed ahead of the bucket, which the caller hands on.</summary>
    public double TakePushed(LooseMaterial m)
    {
        double v = _pushed[(int)m];
        _pushed[(int)m] = 0;
        return v;
    }

    public void IntoBed(LooseMaterial m, double volume) => _bed[(int)m] += volume;

    public double TakeBed(LooseMaterial m, double volume)
    {
        double v = Math.Min(volume, _bed[(int)m]);
        _bed[(int)m] -= v;
        return v;
    }

    public void IntoHeap(LooseMaterial m, double volume) => _heaps[(int)m] += volume;

    public void IntoSpill(LooseMaterial m, double volume) => _spilled[(int)m] += volume;

    /// <summary>A level that starts with a loaded truck: the load counts as dug before the level began.</summary>
    public void StartLoaded(LooseMaterial m, double volume)
    {
        _dug[(int)m] += volume;
        _bed[(int)m] += volume;
    }

    /// <summary>The ground is put back: nothing has been dug.</summary>
    public void Clear()
    {
        Array.Clear(_dug); Array.Clear(_excavator); Array.Clear(_loader); Array.Clear(_bed); Array.Clear(_heaps); Array.Clear(_pushed); Array.Clear(_spilled);
    }
}
