using BenchmarkDotNet.Attributes;

namespace Kelvaron.Bench.Gameplay;

/// <summary>
/// The world's groups of one gameplay frame, for the runner's allocation figures; frames follow one another, so
/// the crowd keeps chasing across invocations. Percentiles of consecutive frames come from <see cref="GameplayFrameRun"/>.
/// </summary>
[MemoryDiagnoser]
public class GameplayFrameBenchmark
{
    private GameplayScene scene = null!;

    [Params(1_000, 10_000)]
    public int Viruses { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new GameplayScene(Viruses);
        for (var i = 0; i < 300; i++) scene.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public void Frame() => scene.Frame();
}
