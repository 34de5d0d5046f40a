using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Engine.Tests.Core;

public class UiTests
{
    [Fact]
    public void A_child_moved_to_the_front_of_its_siblings_is_drawn_under_them_and_gives_up_the_pointer()
    {
        int under = 0, over = 0;
        GameObject? canvas = null;
        Button? a = null, b = null;
        using var w = new TestWorld(_ =>
        {
            canvas = Ui.Canvas("Canvas");
            a = Ui.Button(canvas.Transform, "A", "A", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), Color.Green, () => under++);
            b = Ui.Button(canvas.Transform, "B", "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), Color.Red, () => over++);
        });
        w.Frames(1);
        var input = w.Host.Input;
        void Tap() { input.SetPointer(new Vector2(640, 360), true); w.Frames(1); input.SetPointer(new Vector2(640, 360), false); w.Frames(1); }
        int DrawnAt(GameObject go)
        {
            var items = new List<UiDrawItem>();
            UiDraw.Collect(w.Host.Scenes.ActiveScene, input.ScreenSize, items);
            return items.FindIndex(it => it.Source == go);
        }

        Tap();
        Assert.Equal((0, 1), (under, over));
        Assert.True(DrawnAt(b!.GameObject) > DrawnAt(a!.GameObject));

        b.Transform.SetSiblingIndex(0);
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        Assert.Equal(-1, canvas!.Transform.GetSiblingIndex()); // a root has no siblings to order
        Tap();
        Assert.Equal((1, 1), (under, over));
        Assert.True(DrawnAt(b.GameObject) < DrawnAt(a.GameObject));
    }

    [Fact]
    public void A_click_fires_on_release_inside_and_not_when_dragged_off_or_disabled()
    {
        int clicks = 0;
        Button? button = null;
        using var w = new TestWorld(_ =>
        {
            var canvas = Ui.Canvas("Canvas");
            button = Ui.Button(canvas.Transform, "PlayButton", "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80),
                Color.Green, () => clicks++);
        });
        w.Frames(1);
        var input = w.Host.Input;
        var centre = button!.GameObject.GetComponent<RectTransform>()!.GetScreenRect(input.ScreenSize).Center;
        Assert.Equal(new Vector2(640, 360), centre);

        void Press(Vector2 at) { input.SetPointer(at, true); w.Frames(1); }
        void Release(Vector2 at) { input.SetPointer(at, false); w.Frames(1); }

        Press(centre);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectableState.Pressed, button.State);
        Release(centre);
        Assert.Equal(1, clicks);

        Press(centre);
        Release(new Vector2(10, 10));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Press(centre);
        Release(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_topmost_widget_takes_the_pointer()
    {
        int back = 0, front = 0;
        using var w = new TestWorld(_ =>
        {
            var low = Ui.Canvas("Low", sortOrder: 0);
            Ui.Button(low.Transform, "Back", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400), Color.Gray, () => back++);
            var high = Ui.Canvas("High", sortOrder: 5);
            Ui.Button(high.Transform, "Front", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), Color.Red, () => front++);
        });
        w.Frames(1);
        var input = w.Host.Input;
        input.SetPointer(new Vector2(640, 360), true); w.Frames(1);
        input.SetPointer(new Vector2(640, 360), false); w.Frames(1);
        input.SetPointer(new Vector2(500, 360), true); w.Frames(1);
        input.SetPointer(new Vector2(500, 360), false); w.Frames(1);
        Assert.Equal((1, 1), (back, front));
    }

    [Fact]
    public void Layout_scales_with_the_window_and_anchors_to_corners()
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("Canvas");
        var corner = Ui.Panel(canvas.Transform, "Clock", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 50), Color.Black);
        var r = Ui.Rect(corner).GetScreenRect(new Vector2(1280, 720));
        Assert.Equal(new Rect(1060, 20, 200, 50), r);
        var big = Ui.Rect(corner).GetScreenRect(new Vector2(2560, 1440));
        Assert.Equal(new Rect(2120, 40, 400, 100), big);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_clamps()
    {
        Slider? slider = null;
        float reported = -1;
        using var w = new TestWorld(_ =>
        {
            var canvas = Ui.Canvas("Canvas");
            slider = Ui.Slider(canvas.Transform, "Volume", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 20));
            slider.OnValueChanged.AddListener(v => reported = v);
        });
        w.Frames(1);
        w.Host.Input.SetPointer(new Vector2(640 - 100, 360), true); w.Frames(1);
        Assert.Equal(0.25f, slider!.Value, 3);
        w.Host.Input.SetPointer(new Vector2(2000, 360), true); w.Frames(1);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, reported);
    }

    [Theory]
    [InlineData("plain", new[] { "plain" }, new[] { -1 })]
    [InlineData("Level <size=35>13</size> of 40", new[] { "Level ", "13", " of 40" }, new[] { -1, 35, -1 })]
    [InlineData("<size=20>a<size=40>b</size>c</size>", new[] { "a", "b", "c" }, new[] { 20, 40, 20 })]
    [InlineData("a < b <size=x>", new[] { "a < b <size=x>" }, new[] { -1 })]
    public void Rich_text_size_tags_parse_into_runs(string input, string[] texts, int[] sizes)
    {
        var runs = RichText.Parse(input);
        Assert.Equal(texts, runs.Select(r => r.Text));
        Assert.Equal(sizes, runs.Select(r => r.Size ?? -1));
    }
}
