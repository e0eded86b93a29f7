using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Sundra.Benchmarks;

/// <summary>
/// One headless engine frame over a code-made scene: a hundred objects with a per-frame step, twenty
/// one-frame routines and a frame callback. It measures the engine's own cost per frame.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        ClassState.ResetAll();
        _engine = new GameEngine { Random = new SeededRandom(1) };
        _engine.LoadSceneNow(new CodeScene("Bench", e =>
        {
            for (int i = 0; i < 100; i++)
            {
                var obj = new GameObject(e, $"Spinner{i}");
                obj.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
                obj.AddComponent<Spinner>().ticks = i < 20;
            }
        }));
        _engine.AddFrameCallback(static () => { });
        for (int i = 0; i < 5; i++)
            _engine.RunFrame();
    }

    [Benchmark]
    public void Frame() => _engine.RunFrame();

    public class Spinner : Component
    {
        public bool ticks;

        protected override void Start()
        {
            if (ticks)
                StartRoutine(CrTick());
        }

        protected override void Update(float dt) => Transform.LocalEulerZ += 90f * dt;

        private static IEnumerator<Wait> CrTick()
        {
            while (true)
                yield return Wait.NextFrame;
        }
    }
}
