using System.Numerics;

namespace Sundra.Engine.Services;

/// <summary>
/// Shakes the camera it sits on: each frame it jitters around where the camera stood by a random point
/// in the unit sphere times <see cref="amount"/>, while the remaining time runs down by the frame time
/// times <see cref="decreaseFactor"/>; then the camera goes back. Also holds the designer's easing curve
/// that the field's rescale follows.
/// </summary>
public sealed class CameraShake : Component
{
    [SceneRange(0, 100)]
    public float amount = 0.2f;
    [SceneRange(0.001, 1000)]
    public float decreaseFactor = 0.3f;
    [SceneRange(0, 60)]
    public float duration = 0.1f;
    public AnimationCurve curve = AnimationCurve.EaseInOut01();

    // Its own generator: a shake is a visual effect and must not shift the game's random sequence.
    private readonly Random _jitter = new(7);
    private Routine? _running;
    private Vector3 _rest;

    public static CameraShake? Instance
    {
        get
        {
            Camera? main = Camera.Main;
            return main?.GetComponent<CameraShake>() ?? GameEngine.Current?.FindObjectOfType<CameraShake>();
        }
    }

    public bool IsShaking => _running is { IsDone: false };

    public void Shake()
    {
        if (IsShaking)
            _running!.Stop();
        else
            _rest = Transform.Position;
        _running = StartRoutine(CrShake());
    }

    private IEnumerator<Wait> CrShake()
    {
        float left = duration;
        while (left > 0f)
        {
            Vector3 offset = RandomInUnitSphere() * amount;
            Transform.Position = _rest + offset;
            left -= Time.Delta * decreaseFactor;
            yield return Wait.NextFrame;
        }
        Transform.Position = _rest;
    }

    private Vector3 RandomInUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(
                (float)(_jitter.NextDouble() * 2 - 1),
                (float)(_jitter.NextDouble() * 2 - 1),
                (float)(_jitter.NextDouble() * 2 - 1));
            if (p.LengthSquared() <= 1f)
                return p;
        }
    }
}
