using System.Numerics;
using BenchmarkDotNet.Attributes;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Overlay;
using NetTopologySuite.Operation.OverlayNG;

namespace Sundra.Benchmarks;

/// <summary>
/// One whole cut on fields of growing size (the box, then combs of 4 × teeth + 4 vertices), against
/// NetTopologySuite's overlay clipping the same field to the same half-plane. Both cuts, between vertices and along
/// a field edge through vertices, are worked out by the game itself.
/// </summary>
[MemoryDiagnoser]
public class CutScalingBenchmarks
{
    private static readonly GeometryFactory Factory = new();

    private CutInput _cut;
    private Polygon _field = null!;
    private Polygon _halfPlane = null!;

    [Params(4, 64, 256, 1024, 4096)]
    public int Vertices { get; set; }

    [Params(false, true)]
    public bool ThroughVertex { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Vector2[] field = Vertices == 4 ? Shapes.InitialField : Shapes.Comb((Vertices - 4) / 4);
        var origin = new Vector2(ThroughVertex ? field[Vertices / 2].X : 0.7f, -1.3f);
        _cut = CutBenchmarks.Prepare(field, origin, CoordinateDirection.North_South);
        var ring = new Coordinate[field.Length + 1];
        for (int i = 0; i < field.Length; i++)
            ring[i] = new Coordinate(field[i].X, field[i].Y);
        ring[^1] = ring[0].Copy();
        _field = Factory.CreatePolygon(ring);
        _halfPlane = Factory.CreatePolygon(
        [
            new Coordinate(-1e4, -1e4), new Coordinate(-1e4, 1e4), new Coordinate(origin.X, 1e4),
            new Coordinate(origin.X, -1e4), new Coordinate(-1e4, -1e4),
        ]);
    }

    [Benchmark]
    public Vector2[]? Cut() => Sundra.Cutting.Cut.Make(in _cut).Polygon;

    [Benchmark(Baseline = true)]
    public Geometry Overlay() => OverlayNGRobust.Overlay(_field, _halfPlane, SpatialFunction.Intersection);
}
