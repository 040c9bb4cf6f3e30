using BenchmarkDotNet.Attributes;
using Corsa.Engine.Hosting;

namespace Corsa.Bench;

/// <summary>One headless frame of a run-sized scene: 2,000 objects, 500 trigger colliders, 5 bodies, 10 Updates.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    HeadlessDriver d = null!;

    [GlobalSetup]
    public void Setup()
    {
        d = BenchScenes.Track(objects: 2000, colliders: 500, bodies: 5, updaters: 10);
        d.Step(600);   // warm: lists grown, bodies well into the track
    }

    [GlobalCleanup]
    public void Cleanup() => d.Dispose();

    [Benchmark]
    public void Frame() => d.Host.RunFrame();
}

/// <summary>Frames whose cost is mostly contact detection: N trigger colliders along the track, 5 bodies.</summary>
[MemoryDiagnoser]
public class ContactBenchmarks
{
    HeadlessDriver d = null!;

    [Params(1_000, 10_000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        d = BenchScenes.Track(objects: Colliders + 5, colliders: Colliders, bodies: 5, updaters: 0);
        d.Platform.FrameTime = 0.02f;   // exactly one physics step a frame
        d.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => d.Dispose();

    [Benchmark]
    public void Step() => d.Host.RunFrame();
}
