namespace Snowyard.Kits.Controls;

/// <summary>A lever pattern: what each stick direction does (null: nothing).</summary>
public sealed record LeverLayout(LeverPattern Pattern, string Title, LeverDirection? LeftX, LeverDirection? LeftY, LeverDirection? RightX, LeverDirection? RightY)
{
    public IEnumerable<LeverDirection> Directions
    {
        get
        {
            if (LeftX is not null) yield return LeftX;
            if (LeftY is not null) yield return LeftY;
            if (RightX is not null) yield return RightX;
            if (RightY is not null) yield return RightY;
        }
    }

    /// <summary>The lever direction that works a joint, if any does.</summary>
    public LeverDirection? Of(ExcavatorJoint joint) => Directions.FirstOrDefault(d => d.Joint == joint);
}
