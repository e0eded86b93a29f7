using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Sundra.Benchmarks;

/// <summary>
/// The geometry of one rescale step: blend every vertex toward the target, rebuild the outline, and
/// triangulate twice (the field mesh and the background mesh), as a step does with nothing cached.
/// </summary>
[MemoryDiagnoser]
public class RescaleStepBenchmarks
{
    private Vector2[] _start = [];
    private Vector2[] _target = [];
    private Vector2[] _live = [];

    [Params("box", "comb12")]
    public string Shape { get; set; } = "box";

    [GlobalSetup]
    public void Setup()
    {
        Vector2[] full = Shape == "comb12" ? Shapes.Comb(12) : Shapes.InitialField;
        _start = new Vector2[full.Length];
        _target = full;
        for (int i = 0; i < full.Length; i++)
            _start[i] = full[i] * 0.45f + new Vector2(1f, -1f);
        _live = new Vector2[full.Length];
    }

    [Benchmark]
    public int Step()
    {
        const float Eased = 0.5f;
        for (int i = 0; i < _live.Length; i++)
            _live[i] = _start[i] + (_target[i] - _start[i]) * Eased;
        Vector2[] copy = [.. _live];
        var outline = new List<Vector2>(copy.Length + 1);
        outline.AddRange(copy);
        outline.Add(copy[0]);
        int[] field = Triangulator.Triangulate(copy);
        int[] background = Triangulator.Triangulate(_live);
        return field.Length + background.Length + outline.Count;
    }
}
