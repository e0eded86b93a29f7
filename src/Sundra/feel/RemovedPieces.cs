using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Overlay;
using NetTopologySuite.Operation.OverlayNG;

namespace Sundra.Feel;

/// <summary>What a cut took away: the old field minus the new one, as plain polygons, for the effect that shows it going.</summary>
public static class RemovedPieces
{
    /// <summary>Pieces smaller than this share of the old field are float slivers along shared edges.</summary>
    public const float MinShare = 1e-4f;

    private static readonly GeometryFactory Factory = new();

    /// <summary>The outlines of old minus new, each without its closing vertex; none when nothing real was removed.</summary>
    public static List<Vector2[]> Of(ReadOnlySpan<Vector2> oldField, ReadOnlySpan<Vector2> newField)
    {
        var pieces = new List<Vector2[]>();
        if (oldField.Length < 3 || newField.Length < 3)
            return pieces;
        Geometry removed;
        try
        {
            removed = OverlayNGRobust.Overlay(ToPolygon(oldField), ToPolygon(newField), SpatialFunction.Difference);
        }
        catch (Exception e) when (e is TopologyException or ArgumentException)
        {
            // Only a picture depends on it: a field the overlay cannot read just shows no falling piece.
            return pieces;
        }
        double least = Math.Abs(PolygonMath.SignedArea(oldField)) * MinShare;
        for (int i = 0; i < removed.NumGeometries; i++)
        {
            if (removed.GetGeometryN(i) is not Polygon polygon || polygon.Area <= least)
                continue;
            Coordinate[] ring = polygon.ExteriorRing.Coordinates;
            var outline = new Vector2[ring.Length - 1];
            for (int j = 0; j < outline.Length; j++)
                outline[j] = new Vector2((float)ring[j].X, (float)ring[j].Y);
            pieces.Add(outline);
        }
        return pieces;
    }

    private static Polygon ToPolygon(ReadOnlySpan<Vector2> points)
    {
        var ring = new Coordinate[points.Length + 1];
        for (int i = 0; i < points.Length; i++)
            ring[i] = new Coordinate(points[i].X, points[i].Y);
        ring[^1] = ring[0].Copy();
        return Factory.CreatePolygon(ring);
    }
}
