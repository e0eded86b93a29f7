using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Sundra.Benchmarks;

/// <summary>One cut's geometry on the initial field: rectangle, marking, split and the check against the clipped field.</summary>
[MemoryDiagnoser]
public class CutBenchmarks
{
    private readonly CutState _state = new();
    private Vector2[] _field = [];
    private Vector2 _origin;
    private Vector2 _p1;
    private Vector2 _p2;
    private Vector2 _one;
    private Vector2 _two;

    [Params(CoordinateDirection.North_South, CoordinateDirection.North_East)]
    public CoordinateDirection Direction { get; set; }

    [Params("box", "comb12")]
    public string Shape { get; set; } = "box";

    [GlobalSetup]
    public void Setup()
    {
        _field = Shape == "comb12" ? Shapes.Comb(12) : Shapes.InitialField;
        _origin = new Vector2(0.7f, -1.3f);
        CutGeometry.TryGetLineDirections(Direction, out _one, out _two);
        PolygonMath.RayCast(_field, _origin, _one, out _p1);
        PolygonMath.RayCast(_field, _origin, _two, out _p2);
    }

    [Benchmark]
    public Vector2[]? SplitOnly()
    {
        Reset();
        CutGeometry.CalculateForRect(_state);
        return CutGeometry.CalculateVerticesNeedDelete(_state);
    }

    [Benchmark]
    public Vector2[]? WholeCut()
    {
        Reset();
        return CutGeometry.ApplyCut(_state, out _);
    }

    // The split writes sentinels into the live vertex list, so each run starts from the field again.
    private void Reset()
    {
        CutState s = _state;
        s.directionChosen = Direction;
        s.pointCollisionOne = _p1;
        s.pointCollisionTwo = _p2;
        s.canDraw = true;
        s.isRectContainPlayer = false;
        s.origin = _origin;
        s.headOne = _origin + 0.3f * _one;
        s.headTwo = _origin + 0.3f * _two;
        s.ball = new Vector2(-2f, -3f);
        s.screenSW = new Vector2(-5f, -8.888889f);
        s.screenNW = new Vector2(-5f, 8.888889f);
        s.screenSE = new Vector2(5f, -8.888889f);
        s.screenNE = new Vector2(5f, 8.888889f);
        s.vertices.Clear();
        s.vertices.AddRange(_field);
    }
}
