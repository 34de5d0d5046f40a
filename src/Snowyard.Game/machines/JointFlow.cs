namespace Snowyard.Game;

/// <summary>
/// How a machine's hydraulics feel: how long a joint takes to reach full speed from rest (<see cref="Rise"/>) and to
/// stop again once its control is let go (<see cref="Fall"/>), the same for the swing, and the share of their speed
/// the pitch joints keep with a full bucket or laden forks (<see cref="LadenShare"/>; a part load, in proportion). All zero (<see cref="Instant"/>): a joint moves at its control's speed at once.
/// </summary>
public readonly record struct Hydraulics(float Rise, float Fall, float SwingRise, float SwingFall, float LadenShare = 1f)
{
    public static readonly Hydraulics Instant = new(0f, 0f, 0f, 0f);
}

/// <summary>
/// One joint's oil flow: its speed follows its control (half stick is half speed), building up and dying away at
/// a steady rate so a joint neither starts nor stops in one frame. The frame's motion uses the mean of the
/// speeds at its start and end, so a ramp covers the same angle at any frame rate.
/// </summary>
public struct JointFlow
{
    /// <summary>The joint's speed as a share of its full speed, −1 to 1.</summary>
    public float Rate;

    /// <summary>Moves the speed towards <paramref name="control"/> over <paramref name="dt"/> seconds; the frame's mean speed.</summary>
    public float Step(float control, float rise, float fall, float dt)
    {
        float old = Rate;
        bool speedingUp = MathF.Abs(control) > MathF.Abs(old) && (old == 0f || (control > 0f) == (old > 0f));
        float time = speedingUp ? rise : fall;
        if (time <= 0f) return Rate = control;
        float step = dt / time;
        Rate = old + Math.Clamp(control - old, -step, step);
        return (old + Rate) * 0.5f;
    }

    /// <summary>The joint met the end of its travel: the ram stands against its stop.</summary>
    public void Stop() => Rate = 0f;
}
