namespace Snowyard.Engine.Tests.Core;

/// <summary>A callback that throws is logged once per distinct error, with its stack, and the frame goes on.</summary>
public sealed class ComponentErrorTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions());

    public void Dispose() => _host.Dispose();

    private sealed class Failing : Behaviour
    {
        public int Updates;
        public string Message = "the same every frame";

        protected internal override void Update()
        {
            Updates++;
            Fail(Updates > 20 ? "a new fault" : Message);
        }

        private static void Fail(string message) => throw new InvalidOperationException(message);
    }

    [Fact]
    public void Each_distinct_error_is_logged_once_with_its_stack_while_the_frames_go_on()
    {
        Failing? failing = null;
        _host.Scenes.AddToBuild(new SceneDefinition("Main", _ => failing = new GameObject("Crane").AddComponent<Failing>()));
        _host.Scenes.LoadScene(0);
        for (int i = 0; i < 40; i++) _host.Step(1f / 60f);

        Assert.Equal(40, failing!.Updates);
        var errors = _host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Single(errors, t => t.EndsWith("InvalidOperationException: the same every frame", StringComparison.Ordinal));
        Assert.Single(errors, t => t.EndsWith("InvalidOperationException: a new fault", StringComparison.Ordinal));
        Assert.StartsWith("Update of ", errors[0]);
        // The stack follows its headline: the throwing method, then the callback it was thrown from.
        Assert.Contains("Failing.Fail(", errors[1]);
        Assert.Contains(errors.Take(errors.IndexOf(errors.First(t => t.EndsWith("a new fault", StringComparison.Ordinal)))),
            t => t.Contains("Failing.Update()", StringComparison.Ordinal));
    }
}
