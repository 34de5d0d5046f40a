namespace Snowyard.Kits.Controls;

/// <summary>
/// Base of the controls that read one keyboard/gamepad binding beside the pointer (the steering wheel, the
/// tilt steer, the hold button): the binding is looked up by <see cref="BindingName"/> on the first sample and
/// looked up again when the host's bindings are replaced; a binding set in code is kept.
/// </summary>
public abstract class BoundControl : TouchControl
{
    private InputBinding? _binding;

    // True when _binding came from the binding file (and so goes when the file's bindings are replaced).
    private bool _looked;

    protected BoundControl(string? bindingName = null) => BindingName = bindingName;

    /// <summary>The binding-file entry the control reads.</summary>
    public string? BindingName { get; set; }

    /// <summary>A binding set in code wins over the binding file.</summary>
    public InputBinding? Binding { get => _binding; set { _binding = value; _looked = false; } }

    /// <summary>The binding to read this frame, looked up on first use.</summary>
    protected InputBinding CurrentBinding
    {
        get
        {
            if (_binding is null)
            {
                _binding = LookUpBinding();
                _looked = true;
            }
            return _binding;
        }
    }

    /// <summary>Finds the control's binding in the host's binding file.</summary>
    protected virtual InputBinding LookUpBinding() => Lookup(BindingName);

    protected internal override void OnBindingsReplaced()
    {
        if (!_looked) return;
        _binding = null;
        _looked = false;
    }
}
