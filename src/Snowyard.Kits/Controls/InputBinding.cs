using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>
/// Keys and gamepad axes that stand for one control. As an axis it reads +1 while a positive key is held,
/// -1 for a negative key (both cancel), or the strongest gamepad axis beyond the dead zone when that is
/// stronger; as a button it is held while it reads at least one half.
/// </summary>
public sealed class InputBinding
{
    public static readonly InputBinding None = new();

    public KeyCode[] Positive { get; init; } = [];
    public KeyCode[] Negative { get; init; } = [];

    /// <summary>Gamepad axes read as they are.</summary>
    public string[] Gamepad { get; init; } = [];

    /// <summary>Gamepad axes read negated (a trigger that brakes on a throttle/brake axis).</summary>
    public string[] GamepadNegative { get; init; } = [];

    /// <summary>Gamepad readings inside this are taken as zero (worn sticks rest slightly off centre).</summary>
    public float DeadZone { get; init; } = 0.15f;

    public float ReadAxis(InputState input)
    {
        float keys = 0f;
        if (AnyHeld(input, Positive)) keys += 1f;
        if (AnyHeld(input, Negative)) keys -= 1f;
        float pad = 0f;
        for (int i = 0; i < Gamepad.Length; i++) pad = Stronger(pad, input.GetAxisRaw(Gamepad[i]));
        for (int i = 0; i < GamepadNegative.Length; i++) pad = Stronger(pad, -input.GetAxisRaw(GamepadNegative[i]));
        if (MathF.Abs(pad) <= DeadZone) pad = 0f;
        return Math.Clamp(MathF.Abs(pad) > MathF.Abs(keys) ? pad : keys, -1f, 1f);
    }

    public bool IsHeld(InputState input) => ReadAxis(input) >= 0.5f;

    /// <summary>The gamepad axes alone (the strongest, negated ones turned), without the dead zone.</summary>
    public float ReadPad(InputState input)
    {
        float pad = 0f;
        for (int i = 0; i < Gamepad.Length; i++) pad = Stronger(pad, input.GetAxisRaw(Gamepad[i]));
        for (int i = 0; i < GamepadNegative.Length; i++) pad = Stronger(pad, -input.GetAxisRaw(GamepadNegative[i]));
        return pad;
    }

    /// <summary>The negative half as a button of its own (the steer-left button of a steer axis).</summary>
    public InputBinding NegativeHalf() => new()
    {
        Positive = Negative, Gamepad = GamepadNegative, GamepadNegative = Gamepad, DeadZone = DeadZone,
    };

    public InputBinding PositiveHalf() => new() { Positive = Positive, Gamepad = Gamepad, DeadZone = DeadZone };

    /// <summary>An axis whose positive side is one button binding and negative side another.</summary>
    public static InputBinding Pair(InputBinding negative, InputBinding positive) => new()
    {
        Positive = positive.Positive,
        Negative = negative.Positive,
        Gamepad = positive.Gamepad,
        GamepadNegative = negative.Gamepad,
        DeadZone = MathF.Max(negative.DeadZone, positive.DeadZone),
    };

    private static bool AnyHeld(InputState input, KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (input.GetKey(keys[i])) return true;
        return false;
    }

    private static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
