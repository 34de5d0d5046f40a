
namespace Snowyard.Kits.Controls;

/// <summary>Names of the bindings in the binding file.</summary>
public static class BindingNames
{
    public const string PageUp = "PageUp";
    public const string PageDown = "PageDown";
    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string Steer = "Steer";
    public const string Handbrake = "Handbrake";
    public const string Camera = "Camera";
}
