using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Runtime;
using Savanna.Runtime.Navigation;

namespace Savanna.Bench;

/// <summary>
/// 50 agents on a 400 × 400 m level, each sent to a new random point once per second (staggered), run
/// frame by frame at 60 fps: the cost of one average frame of path planning and walking.
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private GameRuntime _runtime = null!;
    private List<NavAgent> _agents = null!;
    private Random _random = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = LevelScene.Build(animals: 50, navAgents: true);
        _agents = _runtime.FindAll<NavAgent>();
        _random = new Random(9);
        _runtime.Navigation.Rebuild();
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Each agent re-plans once per second: one in sixty of them each frame... at 50 agents, a
        // little under one plan a frame.
        int slot = _frame % 60;
        for (int i = slot; i < _agents.Count; i += 60)
        {
            float half = LevelScene.Side / 2f - 10f;
            _agents[i].Destination = new Vector3((_random.NextSingle() * 2f - 1f) * half, 0, (_random.NextSingle() * 2f - 1f) * half);
        }
        _frame++;
        _runtime.RunFrame(1f / 60f);
    }
}
