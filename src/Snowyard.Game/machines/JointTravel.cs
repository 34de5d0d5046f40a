namespace Snowyard.Game;

/// <summary>
/// How a joint's control angle turns its part on a linkage: the part's pitch on its parent link is
/// <see cref="Offset"/> + <see cref="Gain"/> × the angle. The control angles keep their travel and the thresholds
/// their flags fire at; the gain spreads that travel over the wider working range of a real joint (the
/// excavator's boom turns through 90° while its control angle goes from −25 to 20), and the offset turns the
/// part's model to where that range starts.
/// </summary>
public readonly record struct JointTravel(float Gain, float Offset = 0f)
{
    /// <summary>The part turns by the control angle itself.</summary>
    public static readonly JointTravel Same = new(1f);

    /// <summary>The part's pitch on its parent link for a control angle, in degrees.</summary>
    public float Of(float angle) => Offset + Gain * angle;
}
