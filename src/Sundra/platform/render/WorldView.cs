using System.Numerics;

namespace Sundra.Platform;

/// <summary>
/// The camera's view as a map from world units to the pixels of the virtual screen as they are drawn
/// (origin top left, y down): what <see cref="Camera.WorldToScreenPoint"/> gives, with y flipped.
/// </summary>
public readonly struct WorldView
{
    public WorldView(Vector2 center, float orthographicSize)
    {
        Center = center;
        PixelsPerUnit = orthographicSize > 0f ? Screen.Height * 0.5f / orthographicSize : 0f;
        ToPixels = new Matrix3x2(
            PixelsPerUnit, 0f,
            0f, -PixelsPerUnit,
            Screen.Width * 0.5f - center.X * PixelsPerUnit,
            Screen.Height * 0.5f + center.Y * PixelsPerUnit);
    }

    public Vector2 Center { get; }
    public float PixelsPerUnit { get; }

    /// <summary>World point to drawn pixel, as a row-vector matrix (Vector2.Transform).</summary>
    public Matrix3x2 ToPixels { get; }

    public static WorldView Of(Camera camera)
    {
        Vector3 p = camera.Transform.Position;
        return new WorldView(new Vector2(p.X, p.Y), camera.orthographicSize);
    }

    public Vector2 WorldToPixel(Vector2 world) => Vector2.Transform(world, ToPixels);
}
