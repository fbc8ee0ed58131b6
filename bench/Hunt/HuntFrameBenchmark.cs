using BenchmarkDotNet.Attributes;

namespace Quarry.Bench.Hunt;

/// <summary>One frame of a real hunt (engine and game update, no drawing) with 20, 100 and 500 animals.</summary>
[MemoryDiagnoser]
public class HuntFrameBenchmark
{
    private HuntRig _rig = null!;

    [Params(20, 100, 500)]
    public int Animals { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _rig = new HuntRig(Animals);
        Console.WriteLine("hunt frame: " + _rig.Summary);
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark]
    public void Frame() => _rig.Frame();
}
