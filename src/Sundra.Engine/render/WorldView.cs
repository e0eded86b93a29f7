using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>
/// The camera's view as a map from world units to drawn pixels (origin top left, y down): what
/// <see cref="Camera.WorldToScreenPoint"/> gives, with y flipped, then put through the window's letterbox
/// when one is given (the identity otherwise, the virtual screen itself).
/// </summary>
public readonly struct WorldView
{
    public WorldView(Vector2 center, float orthographicSize)
        : this(center, orthographicSize, Matrix3x2.Identity, 1f)
    {
    }

    public WorldView(Vector2 center, float orthographicSize, in Letterbox box)
        : this(center, orthographicSize, box.DrawnToWindow, box.Scale)
    {
    }

    private WorldView(Vector2 center, float orthographicSize, Matrix3x2 drawnToTarget, float targetScale)
    {
        Center = center;
        float virtualPerUnit = orthographicSize > 0f ? Screen.Height * 0.5f / orthographicSize : 0f;
        PixelsPerUnit = virtualPerUnit * targetScale;
        ToPixels = new Matrix3x2(
            virtualPerUnit, 0f,
            0f, -virtualPerUnit,
            Screen.Width * 0.5f - center.X * virtualPerUnit,
            Screen.Height * 0.5f + center.Y * virtualPerUnit) * drawnToTarget;
    }

    public Vector2 Center { get; }

    /// <summary>Drawn pixels per world unit: line widths and circle detail follow it.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>World point to drawn pixel, as a row-vector matrix (Vector2.Transform).</summary>
    public Matrix3x2 ToPixels { get; }

    public static WorldView Of(Camera camera)
    {
        Vector3 p = camera.Transform.Position;
        return new WorldView(new Vector2(p.X, p.Y), camera.orthographicSize);
    }

    public static WorldView Of(Camera camera, in Letterbox box)
    {
        Vector3 p = camera.Transform.Position;
        return new WorldView(new Vector2(p.X, p.Y), camera.orthographicSize, box);
    }

    public Vector2 WorldToPixel(Vector2 world) => Vector2.Transform(world, ToPixels);
}
