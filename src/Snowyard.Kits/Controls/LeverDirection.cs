namespace Snowyard.Kits.Controls;

/// <summary>
/// One direction of a lever: the joint it works, with a scale from the lever's reading (right and forward
/// positive) to the joint's own axis (-1: pushing forward runs the joint the other way), and the binding
/// whose keys and gamepad axis push the lever.
/// </summary>
public sealed record LeverDirection(ExcavatorJoint Joint, float Scale, string Binding, string Negative, string Positive);
