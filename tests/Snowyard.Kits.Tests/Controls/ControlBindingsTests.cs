using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Kits.Tests.Controls;

public sealed class ControlBindingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snowyard-bindings-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host = new(new GameHostOptions { RethrowExceptions = true });

    public ControlBindingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private int Warnings => _host.Log.Lines.Count(l => l.Level == LogLevel.Warning);

    private string Write(string text)
    {
        var path = Path.Combine(_folder, "controls.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"bindings\": { \"Mouse X\": ", "not valid JSON")]
    [InlineData("[1, 2]", "expected an object")]
    [InlineData("{ \"bindings\": { \"Mouse X\": { \"positive\": [\"J\"] }, \"Mouse Y\": { \"positive\": [\"Banana\"] } } }", "unknown key \"Banana\"")]
    [InlineData("{ \"bindings\": { \"Mouse X\": { \"positve\": [\"J\"] } } }", "unknown field \"positve\"")]
    // A field the file does not know is refused at the top as inside a binding.
    [InlineData("{ \"bindings\": { \"Mouse X\": { \"positive\": [\"J\"] } }, \"bindngs\": { } }", "unknown top-level field \"bindngs\"")]
    [InlineData("{ \"version\": 2, \"bindings\": { \"Mouse X\": { \"positive\": [\"J\"] } } }", "unknown top-level field \"version\"")]
    [InlineData("{ \"bindings\": { \"Mouse X\": { \"positive\": \"J\" } } }", "expected a list of names")]
    [InlineData("{ \"bindings\": { \"Mouse X\": { \"positive\": [\"97\"] } } }", "unknown key \"97\"")]
    [InlineData("{ \"bindings\": { \"Mouse X\": { \"positive\": [\"A,D\"] } } }", "unknown key \"A,D\"")]
    [InlineData("{ \"bindings\": { \"\\ud800\": { \"positive\": [\"J\"] } } }", "not valid text")]
    [InlineData("{ \"bindings\": { \"Mouse X\": { \"positive\": [\"\\udc00\"] } } }", "not valid text")]
    public void A_missing_or_broken_file_gives_the_defaults_and_exactly_one_warning(string? content, string reason)
    {
        var path = content is null ? Path.Combine(_folder, "absent.json") : Write(content);
        var bindings = ControlBindings.Load(path);

        Assert.Equal(1, Warnings);
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(reason));
        // Nothing of a broken file is used, not even its good entries.
        Assert.Equal([KeyCode.D], bindings.Get(ControlAxes.MouseX)!.Positive);
        Assert.Equal([KeyCode.W], bindings.Get(ControlAxes.MouseY)!.Positive);
        Assert.Equal([KeyCode.R, KeyCode.JoystickButton5], bindings.Get(BindingNames.PageUp)!.Positive);
    }

    [Theory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("{folder}", "directory")]
    public void Something_that_is_not_a_file_is_refused_at_once_with_one_warning(string path, string reason)
    {
        var bindings = ControlBindings.Load(path.Replace("{folder}", _folder));

        Assert.Equal(1, Warnings);
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(reason));
        Assert.Equal([KeyCode.D], bindings.Get(ControlAxes.MouseX)!.Positive);
    }

    [Fact]
    public void A_good_file_overrides_what_it_names_and_keeps_the_defaults_for_the_rest()
    {
        var path = Write("""
            { "bindings": {
                "Mouse X": { "negative": ["j"], "positive": ["L"], "gamepad": ["Pad 2 X"], "deadZone": 0.3 },
                "Tilt": { "positive": ["T"] }
            } }
            """);
        var bindings = ControlBindings.Load(path);

        Assert.Equal(0, Warnings);
        var mouseX = bindings.Get(ControlAxes.MouseX)!;
        Assert.Equal([KeyCode.J], mouseX.Negative);
        Assert.Equal([KeyCode.L], mouseX.Positive);
        Assert.Equal(["Pad 2 X"], mouseX.Gamepad);
        Assert.Equal(0.3f, mouseX.DeadZone);
        Assert.Equal([KeyCode.T], bindings.Get("Tilt")!.Positive);
        Assert.Equal([KeyCode.S], bindings.Get(ControlAxes.MouseY)!.Negative);
    }

    [Fact]
    public void The_shipped_file_is_copied_with_the_program_and_matches_the_built_in_defaults()
    {
        var shipped = ControlBindings.Load(ControlBindings.DefaultPath);
        Assert.Equal(0, Warnings);
        var defaults = ControlBindings.Defaults();
        Assert.Equal(defaults.All.Keys.Order(), shipped.All.Keys.Order());
        foreach (var (name, d) in defaults.All)
        {
            var s = shipped.Get(name)!;
            Assert.True(d.Positive.SequenceEqual(s.Positive) && d.Negative.SequenceEqual(s.Negative) && d.Gamepad.SequenceEqual(s.Gamepad),
                $"binding \"{name}\" differs between the shipped file and the defaults");
        }
    }

    [Theory]
    [InlineData(0f, false, false, 0f)]
    [InlineData(0f, true, false, 1f)]
    [InlineData(0f, true, true, 0f)]     // both keys cancel
    [InlineData(0.1f, false, false, 0f)] // inside the dead zone
    [InlineData(-0.6f, false, false, -0.6f)]
    [InlineData(-0.6f, true, false, 1f)] // the stronger of key and stick wins
    public void A_binding_reads_keys_and_the_gamepad_as_one_axis(float pad, bool positive, bool negative, float expected)
    {
        var b = new InputBinding { Positive = [KeyCode.D], Negative = [KeyCode.A], Gamepad = [GamepadAxes.LeftX] };
        _host.Input.SetAxis(GamepadAxes.LeftX, pad);
        _host.Input.SetKey(KeyCode.D, positive);
        _host.Input.SetKey(KeyCode.A, negative);
        _host.Step(0.02f);
        Assert.Equal(expected, b.ReadAxis(_host.Input), 4);
    }
}
