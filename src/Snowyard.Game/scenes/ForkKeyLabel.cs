using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Game;

/// <summary>
/// A label naming the keys of one or two fork bindings (the player's own, after rebinding, and Page Up or
/// Page Down, which always work); written each time it is shown.
/// </summary>
public sealed class ForkKeyLabel : Behaviour
{
    public Text? Label;
    public string Binding = BindingNames.PageUp;
    public string? Second;
    public string Format = "{0}";

    protected override void OnEnable()
    {
        if (Label is null) return;
        string first = KeysOf(Binding);
        Label.Content = Second is null ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, first)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, first, KeysOf(Second));
    }

    /// <summary>The keyboard keys of a fork binding, then the page key it stands for: "R / Page Up".</summary>
    public static string KeysOf(string binding)
    {
        var page = binding == BindingNames.PageDown ? KeyCode.PageDown : KeyCode.PageUp;
        var names = new List<string>();
        foreach (var k in ControlBindings.ForCurrentHost().Get(binding)?.Positive ?? [])
            if (!Rebinding.IsPadButton(k) && k != page) names.Add(Rebinding.KeyName(k));
        names.Add(Rebinding.KeyName(page));
        return string.Join(" / ", names);
    }
}
