
namespace Sundra.Feel;

/// <summary>Spins its object about the axis out of the screen by a fixed step each frame.</summary>
public sealed class RotateObject : Component
{
    public float alpha;                               // degrees; the scene value is the starting angle
    public RotateDirection chooseRotateDirection;
    public float angularSpeed;                        // degrees per frame

    protected override void Update(float dt)
    {
        // The spin is only looked at.
        if (!Engine.IsDrawn)
            return;
        alpha += angularSpeed;
        ProcessRotateDirectionValue();
        if (alpha > 360f)
            alpha = 0f;
    }

    // World rotation, so the spin reads the same on screen whatever its parent does.
    private void ProcessRotateDirectionValue() =>
        Transform.EulerZ = chooseRotateDirection == RotateDirection.Clockwise ? -alpha : alpha;
}
