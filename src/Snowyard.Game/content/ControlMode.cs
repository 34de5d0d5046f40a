namespace Snowyard.Game;

/// <summary>How a level's play starts: driving the first machine, or operating the excavator's arm.</summary>
public enum ControlMode { Driving, ExcavatorOperating }
