/*
 * Keeps cameras in the order they were added; Main scans that list on each read, so the earliest
 * live, active camera wins.
 */
namespace Sundra.Engine.Render;

internal sealed class CameraRegistry
{
    private readonly List<Camera> _cameras = new();

    public Camera? Main
    {
        get
        {
            foreach (Camera c in _cameras)
                if (c.IsAlive && c.IsActiveAndEnabled)
                    return c;
            return null;
        }
    }

    public void Add(Camera c)
    {
        // A repeated Add keeps the camera's first place, and one Remove is enough to take it out.
        if (!_cameras.Contains(c))
            _cameras.Add(c);
    }

    public void Remove(Camera c) => _cameras.Remove(c);
}
