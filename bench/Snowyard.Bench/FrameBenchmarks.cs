using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Snowyard.Engine;

namespace Snowyard.Bench;

/// <summary>Cost of one frame of the runtime itself: 1,000 active objects with three components each.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameHost _host = null!;

    public sealed class Ticker : Behaviour
    {
        public float Sum;
        protected internal override void Update() => Sum += Time.DeltaTime;
    }

    public sealed class Stepper : Behaviour
    {
        public float Sum;
        protected internal override void FixedUpdate() => Sum += Time.FixedDeltaTime;
    }

    public sealed class Idle : Behaviour { }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        _host.Scenes.AddToBuild(new SceneDefinition("Bench", _ =>
        {
            // A canvas of 20 widgets, so the pointer's hit test is part of the frame.
            var canvas = Ui.Canvas("Canvas");
            for (int i = 0; i < 20; i++)
                Ui.Button(canvas.Transform, "Button" + i, "B" + i, new System.Numerics.Vector2(i / 20f, 0.5f),
                    System.Numerics.Vector2.Zero, new System.Numerics.Vector2(50, 50), Color.Gray);
            for (int i = 0; i < 1000; i++)
            {
                var go = new GameObject("Object" + i);
                go.AddComponent<Ticker>();
                go.AddComponent<Stepper>();
                go.AddComponent<Idle>();
            }
        }));
        _host.Scenes.LoadScene(0);
        _host.Input.SetPointer(new System.Numerics.Vector2(640, 360), false);
        for (int i = 0; i < 120; i++) _host.Step(1f / 60f); // settle: every object started, lists compacted
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Step 1/60 s, 1000 objects x 3 components, 20 widgets")]
    public void Step() => _host.Step(1f / 60f);
}

/// <summary>Start of the headless runner to its first frame, as a whole process (an upper bound).</summary>
public class StartupBenchmarks
{
    private string _exe = "";
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _exe = Path.Combine(AppContext.BaseDirectory, "snowyard.dll");
        _data = Directory.CreateTempSubdirectory("snowyard-bench-").FullName;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_data, recursive: true);

    [Benchmark(Description = "snowyard --headless --frames 1 (process start to exit)")]
    public int HeadlessFirstFrame()
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{_exe}\" --headless --frames 1 --data-dir \"{_data}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
