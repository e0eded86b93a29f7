using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Sundra.Benchmarks;

/// <summary>One cut's geometry on the initial field: rectangle, marking, split and the check against the clipped field.</summary>
[MemoryDiagnoser]
public class CutBenchmarks
{
    private CutInput _cut;
    private Vector2[] _marked = [];

    [Params(CoordinateDirection.North_South, CoordinateDirection.North_East)]
    public CoordinateDirection Direction { get; set; }

    [Params("box", "comb12")]
    public string Shape { get; set; } = "box";

    [GlobalSetup]
    public void Setup()
    {
        Vector2[] field = Shape == "comb12" ? Shapes.Comb(12) : Shapes.InitialField;
        _cut = Prepare(field, new Vector2(0.7f, -1.3f), Direction);
        _marked = new Vector2[field.Length];
    }

    /// <summary>A cut from the origin as the cut lines set it up, the ball at (−2, −3).</summary>
    public static CutInput Prepare(Vector2[] field, Vector2 origin, CoordinateDirection direction)
    {
        CutGeometry.TryGetLineDirections(direction, out Vector2 one, out Vector2 two);
        PolygonMath.RayCast(field, origin, one, out Vector2 p1);
        PolygonMath.RayCast(field, origin, two, out Vector2 p2);
        return new CutInput(
            Field: field,
            Origin: origin,
            Direction: direction,
            PointOne: p1,
            PointTwo: p2,
            HeadOne: origin + 0.3f * one,
            HeadTwo: origin + 0.3f * two,
            Ball: new Vector2(-2f, -3f),
            Screen: new ScreenCorners(
                SW: new Vector2(-5f, -8.888889f),
                NW: new Vector2(-5f, 8.888889f),
                SE: new Vector2(5f, -8.888889f),
                NE: new Vector2(5f, 8.888889f)),
            CanDraw: true,
            Sentinel: new Vector2(1000f, 1000f));
    }

    [Benchmark]
    public Vector2[]? SplitOnly()
    {
        // The steps mark the vertices they are given, so each run starts from the field again.
        _cut.Field.CopyTo(_marked, 0);
        // Value throws when no rectangle comes back, so the input must give one for every
        // parameter pair.
        KeptSideRectangle side = KeptSideRectangle.CalculateForRect(in _cut, _marked)!.Value;
        return FieldSplit.CalculateVerticesNeedDelete(in _cut, side, _marked);
    }

    [Benchmark]
    public Vector2[]? WholeCut() => Cut.Make(in _cut).Polygon;
}
