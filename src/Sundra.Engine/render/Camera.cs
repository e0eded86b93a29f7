using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>
/// Orthographic camera looking along +z with y up. Its object's position is the view centre;
/// <see cref="orthographicSize"/> is half the view height in world units.
/// </summary>
public sealed class Camera : Component
{
    [SceneRange(0.01, 1e4)]
    public float orthographicSize = 8.888889f;
    public Color background = new(0.08f, 0.09f, 0.12f);

    /// <summary>The scene's main camera: the first live, enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            GameEngine? e = GameEngine.Current;
            if (e is null)
                return null;
            Camera? cached = e.Services.Get<CameraRegistry>()?.Main;
            return cached is { IsAlive: true } ? cached : null;
        }
    }

    public float HalfHeight => orthographicSize;
    public float HalfWidth => orthographicSize * Screen.Width / Screen.Height;

    protected override void OnEnabled() => Engine.Services.GetOrAdd(() => new CameraRegistry()).Add(this);
    protected override void OnDisabled() => Engine.Services.Get<CameraRegistry>()?.Remove(this);

    /// <summary>Virtual-screen pixels (origin bottom left) to a world point on the camera's plane offset by z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector3 c = Transform.Position;
        float x = c.X + (screen.X / Screen.Width - 0.5f) * 2f * HalfWidth;
        float y = c.Y + (screen.Y / Screen.Height - 0.5f) * 2f * HalfHeight;
        return new Vector3(x, y, c.Z + screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        Vector3 c = Transform.Position;
        return new Vector2(
            ((world.X - c.X) / (2f * HalfWidth) + 0.5f) * Screen.Width,
            ((world.Y - c.Y) / (2f * HalfHeight) + 0.5f) * Screen.Height);
    }

    /// <summary>A ray from the camera's plane through a screen point, along +z.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Vector3 origin = ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Ray(origin, Vector3.UnitZ);
    }
}
