using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Engine.Tests.Core;

public class InputTests
{
    // One letter per device report between two frames: D down, U up. Then the held / pressed / released
    // states the game sees on the following frames.
    [Theory]
    [InlineData("D", "H+ H H")]
    [InlineData("DU", "H+ -U -")]         // a tap inside one frame: pressed on one frame, released on the next
    [InlineData("DUD", "H+ H H")]         // tap and hold: the middle release is the one change that folds away
    [InlineData("DUDU", "H+ -U -")]
    public void Every_change_between_two_frames_counts_for_a_key_and_for_the_pointer(string reports, string expected)
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        foreach (char r in reports)
        {
            host.Input.SetKey(KeyCode.F3, r == 'D');
            host.Input.SetPointer(new Vector2(10, 20), r == 'D');
        }
        var keySeen = new List<string>();
        var pointerSeen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            host.Step(1f / 60);
            var s = host.Input;
            keySeen.Add(Describe(s.GetKey(KeyCode.F3), s.GetKeyDown(KeyCode.F3), s.GetKeyUp(KeyCode.F3)));
            pointerSeen.Add(Describe(s.PointerHeld, s.PointerPressed, s.PointerReleased));
        }
        Assert.Equal(expected, string.Join(" ", keySeen));
        Assert.Equal(expected, string.Join(" ", pointerSeen));
    }

    [Fact]
    public void A_tap_inside_one_frame_is_released_on_the_next_and_a_release_and_press_inside_one_frame_is_seen_as_both()
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        var s = host.Input;
        s.SetKey(KeyCode.Return, true);
        s.SetKey(KeyCode.Return, false);
        host.Step(1f / 60);
        Assert.True(s.GetKeyDown(KeyCode.Return));
        host.Step(1f / 60);
        Assert.True(s.GetKeyUp(KeyCode.Return));
        host.Step(1f / 60);
        Assert.False(s.GetKey(KeyCode.Return) || s.GetKeyUp(KeyCode.Return));

        s.SetKey(KeyCode.Return, true);
        host.Step(1f / 60);
        s.SetKey(KeyCode.Return, false);
        s.SetKey(KeyCode.Return, true); // a quick second tap while held
        host.Step(1f / 60);
        Assert.True(s.GetKeyUp(KeyCode.Return));
        host.Step(1f / 60);
        Assert.True(s.GetKeyDown(KeyCode.Return));
        host.Step(1f / 60);
        Assert.True(s.GetKey(KeyCode.Return));
        Assert.False(s.GetKeyDown(KeyCode.Return));
    }

    private static string Describe(bool held, bool pressed, bool released) =>
        (held ? "H" : "-") + (pressed ? "+" : released ? "U" : "");
}
