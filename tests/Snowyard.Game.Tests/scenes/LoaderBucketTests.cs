using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Controls;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>The loader's two bucket buttons turn the bucket the way their labels say.</summary>
public sealed class LoaderBucketTests : IDisposable
{
    private GamePlayRun? _run;


    public void Dispose()
    {
        _run?.Dispose();
    }

    [Fact]
    public void Tilt_back_turns_the_opening_up_and_dump_tips_the_lip_down_again()
    {
        var run = _run = new GamePlayRun(0);
        run.WaitForPlay();
        run.Play();
        run.Step(3);
        ExcavatorManager.instance!.OnLoader();
        run.Step(2);

        KeyCode KeyOf(string label)
        {
            var button = run.Object("LoaderControls").GetComponentsInChildren<HoldButton>()
                .Single(b => b.GetComponentInChildren<Text>()!.Content.StartsWith(label + " (", StringComparison.Ordinal));
            string text = button.GetComponentInChildren<Text>()!.Content;
            return Enum.Parse<KeyCode>(text[(text.LastIndexOf('(') + 1)..^1]);
        }
        var bucket = run.Component<FreeLookCam1>("LoaderRig").Target!;
        float rest = bucket.Forward.Y;

        var pushed = run.Object("SnowBox").Transform;
        float pushedAt = pushed.Position.Y;
        run.Hold(KeyOf("Tilt back"), 60);
        float back = bucket.Forward.Y;
        Assert.True(back > rest + 0.3f, $"Tilt back: the bucket's opening went from {rest:0.00} to {back:0.00} upwards");
        // The snow pushed ahead of the bucket stays on the ground; it is not swung up with the bucket.
        Assert.True(MathF.Abs(pushed.Position.Y - pushedAt) < 0.05f, $"the pushed snow rose from {pushedAt:0.00} to {pushed.Position.Y:0.00}");

        run.Hold(KeyOf("Dump"), 90);
        float dumped = bucket.Forward.Y;
        Assert.True(dumped < back - 0.3f, $"Dump: the bucket's opening went from {back:0.00} to {dumped:0.00} upwards");
    }
}
