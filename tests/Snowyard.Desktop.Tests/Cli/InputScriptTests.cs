using System.Numerics;
using Snowyard.Desktop.Cli;
using Snowyard.Engine;

namespace Snowyard.Desktop.Tests.Cli;

public class InputScriptTests
{
    [Fact]
    public void Every_verb_parses_with_comments_quotes_and_blank_lines()
    {
        var events = InputScript.Parse("""
            # a comment line
            1.5 axis "Joystick Move Y" 1    # trailing comment
            2.0 key PageUp down
            2.4 key 281 up
            3.0 click PlayButton
            3.1 click "Canvas/Pause Panel/Resume"
            3.2 pointer 640 360 down
            3.3 pointer 700 360
            """);
        Assert.Equal(7, events.Count);
        Assert.Equal(new InputEvent(2, 1.5, InputVerb.Axis, Name: "Joystick Move Y", Value: 1), events[0]);
        Assert.Equal(KeyCode.PageUp, events[1].Key);
        Assert.True(events[1].Down);
        Assert.Equal(KeyCode.PageDown, events[2].Key);
        Assert.Equal("Canvas/Pause Panel/Resume", events[4].Name);
        Assert.Equal(new Vector2(640, 360), events[5].Position);
        Assert.Equal("move", events[6].Name);
    }

    [Theory]
    [InlineData("soon key A down", 1, "time")]
    [InlineData("-1 key A down", 1, "time")]
    [InlineData("1.0", 1, "TIME VERB")]
    [InlineData("1.0 wiggle", 1, "unknown verb")]
    [InlineData("\n\n1.0 key Hyper down", 3, "unknown key")]
    [InlineData("1.0 key A sideways", 1, "down or up")]
    [InlineData("1.0 axis \"Mouse X\"", 1, "axis takes")]
    [InlineData("1.0 axis \"Mouse X 1", 1, "not closed")]
    [InlineData("1.0 pointer 10", 1, "pointer takes")]
    [InlineData("1.0 click", 1, "click takes")]
    [InlineData("# ok\n2 key 999 down", 2, "unknown key")]
    [InlineData("1 axis \"Joystick Move Y\" 1e39", 1, "out of range")]       // float parsing makes this infinity
    [InlineData("1 axis \"Joystick Move Y\" -Infinity", 1, "out of range")]
    [InlineData("1 axis \"Joystick Move Y\" NaN", 1, "out of range")]
    [InlineData("1 axis \"Joystick Move Y\" 101", 1, "out of range")]
    [InlineData("1 pointer 1e39 20", 1, "out of range")]
    [InlineData("1 pointer 20 NaN down", 1, "out of range")]
    [InlineData("1 key A,D down", 1, "unknown key")]                           // a list, which enum parsing would OR together
    [InlineData("1 key \"\" down", 1, "unknown key")]
    [InlineData("1 key +65 down", 1, "unknown key")]
    [InlineData("Infinity key A down", 1, "time")]
    [InlineData("1e300 key A down", 1, "time")]
    public void Malformed_lines_are_reported_with_their_number(string text, int line, string hint)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(hint, e.Message);
    }

    [Fact]
    public void A_byte_that_is_not_UTF8_is_reported_with_its_line()
    {
        byte[] bytes = [.. "1 key A down\n2 key A up\n"u8, (byte)'3', (byte)' ', 0xC3, 0x28, .. "\n"u8];
        var e = Assert.Throws<InputScriptException>(() => InputScript.Decode(bytes));
        Assert.Equal(3, e.Line);
        Assert.Equal("1 key A down\n", InputScript.Decode([.. "\uFEFF1 key A down\n"u8]));
    }

    [Fact]
    public void The_player_applies_events_when_their_time_comes_and_keys_show_as_pressed_then_held_then_released()
    {
        using var host = new GameHost();
        host.Scenes.AddToBuild(new SceneDefinition("S", _ => { }));
        host.Scenes.LoadScene(0);
        var player = new InputScriptPlayer(InputScript.Parse("0.1 key PageUp down\n0.2 key PageUp up\n0.15 axis Horizontal -1"));
        var seen = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            player.ApplyDue(host);
            host.Step(0.05f);
            if (host.Input.GetKeyDown(KeyCode.PageUp)) seen.Add($"down@{i}");
            if (host.Input.GetKeyUp(KeyCode.PageUp)) seen.Add($"up@{i}");
        }
        Assert.Equal(new[] { "down@2", "up@4" }, seen);
        Assert.Equal(-1f, host.Input.GetAxisRaw("Horizontal"));
        Assert.True(player.Finished);
    }
}
