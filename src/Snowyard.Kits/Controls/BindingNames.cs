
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

    /// <summary>The menus' keys: moving the focus across and up or down, and pressing the focused button (Escape stays as it is).</summary>
    public const string MenuX = "Menu X";
    public const string MenuY = "Menu Y";
    public const string MenuSelect = "Menu Select";
}
