/*
 * Stores a box as centre and half-size; the corners are computed from these on each read, and
 * FromMinMax turns corners back into that form.
 */
using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>Axis-aligned box given by centre and extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    /// <summary>
    /// Corners 0 and 4 on an axis give centre 2 and extent 2; swapped corners give a negative
    /// extent, and Contains then rejects every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>Inclusive on every axis.</summary>
    public bool Contains(Vector3 p)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }
}
