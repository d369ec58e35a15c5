/*
 * Measures how many frames per second the headless host manages when each of 2,000 objects turns a
 * little every frame. Run registers a scene of Spinner objects, starts it, lets it settle and then
 * steps it for about three seconds.
 */
using System.Diagnostics;
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Hosting;

namespace Batik.Bench.Engine;

/// <summary>Headless frame rate of a scene of 2,000 objects, each with a component that works every frame.</summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    public string Name => "engine.frame-loop";

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f);
    }

    public void Run(BenchReport report)
    {
        var dir = Directory.CreateTempSubdirectory("batik-bench-").FullName;
        SceneRegistry.Register("Bench_FrameLoop", _ =>
        {
            // 200 parents with 9 children each make 200 + 1800 = 2000 objects, and turning a
            // parent also affects its children's world transforms.
            for (int i = 0; i < 200; i++)
            {
                var parent = new GameObject($"Group{i}");
                parent.AddComponent<Spinner>();
                for (int j = 0; j < 9; j++) GameObject.Create($"Item{i}_{j}", parent.Transform).AddComponent<Spinner>();
            }
        });
        using var host = HeadlessHost.Start(new EngineOptions { DataDir = dir, StartScene = "Bench_FrameLoop", LogToFile = false });
        // Warm-up frames, kept out of the clock so that scene start-up and first-call compilation
        // don't lower the rate.
        host.Step(120);
        var watch = Stopwatch.StartNew();
        int frames = 0;
        // Reads the clock once per 10 frames, which keeps its cost out of the figure.
        while (watch.Elapsed.TotalSeconds < 3) { host.Step(10); frames += 10; }
        report.Figure("engine.frame-loop.2000-objects", frames / watch.Elapsed.TotalSeconds, "fps");
        Directory.Delete(dir, recursive: true);
    }
}
