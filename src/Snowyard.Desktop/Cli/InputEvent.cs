using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Desktop.Cli;

/// <summary>One timed input: at <see cref="Time"/> seconds of unscaled time, do the verb.</summary>
public sealed record InputEvent(int Line, double Time, InputVerb Verb, string Name = "", float Value = 0, bool Down = false, Vector2 Position = default, KeyCode Key = KeyCode.None);
