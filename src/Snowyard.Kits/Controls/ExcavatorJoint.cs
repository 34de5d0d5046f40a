namespace Snowyard.Kits.Controls;

/// <summary>The four joints an excavator's levers work.</summary>
public enum ExcavatorJoint { Swing, Boom, Arm, Bucket }
