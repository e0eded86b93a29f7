/*
 * Times Triangulator.Triangulate alone on outlines of 4, 6 and 52 vertices (12 teeth of 4 points
 * plus 4 corners); Setup builds the polygon outside the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Sundra.Benchmarks;

[MemoryDiagnoser]
public class TriangulationBenchmarks
{
    private Vector2[] _polygon = [];

    [Params("box", "L", "comb12")]
    public string Shape { get; set; } = "box";

    [GlobalSetup]
    public void Setup() => _polygon = Shape switch
    {
        "L" => Shapes.LShape,
        "comb12" => Shapes.Comb(12),
        _ => Shapes.InitialField,
    };

    [Benchmark]
    public int[] Triangulate() => Triangulator.Triangulate(_polygon);
}
