using BenchmarkDotNet.Attributes;
using Treadfire.Engine.Hosting;

namespace Treadfire.Benchmarks;

/// Time and managed allocation of one steady-state frame of the engine's frame loop over
/// <see cref="FrameLoopFixture"/>. The allocation column must read 0 (or "-").
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = FrameLoopFixture.Build();
        // Past the first frames: starts, sequence and tween set-up, list growth.
        _host.Step(300);
    }

    [Benchmark(Description = "frame: 1000 entities, 2000 behaviours")]
    public void Frame() => _host.Loop.RunFrame(HeadlessHost.FrameTime);
}
