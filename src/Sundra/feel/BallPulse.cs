/*
 * Animates the ball's sprite size and an optional ring each time GameEvents.RescaleFinished is
 * raised. OnCreated records the resting size and colour, CrPulse computes each frame from those
 * records rather than from the previous frame, and Settle restores the ball and hides the ring,
 * both at the pulse's end and on disable.
 */
using System.Numerics;

namespace Sundra.Feel;

/// <summary>When the ball moves again after a rescale, it swells for a moment and a ring spreads from it.</summary>
public sealed class BallPulse : Component
{
    public SpriteRenderer? ball;
    /// <summary>The ring, drawn around the ball.</summary>
    public SpriteRenderer? ring;
    public float seconds = 0.4f;
    public float swell = 1.5f;
    public float ringFrom = 0.3f;
    public float ringTo = 1.6f;

    private readonly Action _onRescaleFinished;
    private Routine? _pulse;
    private Vector2 _ballSize;
    private Color _ringColor;

    public BallPulse() => _onRescaleFinished = OnRescaleFinished;

    protected override void OnCreated()
    {
        // Settle writes this size back, so a size given to the ball later is lost at the next
        // pulse or disable.
        if (ball is not null)
            _ballSize = ball.size;
        if (ring is not null)
        {
            _ringColor = ring.color;
            ring.Owner.SetActive(false);
        }
    }

    protected override void OnEnabled() => GameEvents.RescaleFinished += _onRescaleFinished;

    protected override void OnDisabled()
    {
        GameEvents.RescaleFinished -= _onRescaleFinished;
        Settle();
    }

    private void OnRescaleFinished()
    {
        // A running pulse is dropped mid-way; the new one starts again from _ballSize, so swells
        // never compound.
        _pulse?.Stop();
        _pulse = StartRoutine(CrPulse());
    }

    private IEnumerator<Wait> CrPulse()
    {
        ring?.Owner.SetActive(true);
        // With seconds at zero or below the loop is skipped, so k never divides by zero.
        for (float t = 0f; t < seconds; t += Time.Delta)
        {
            float k = t / seconds;
            if (ball is not null)
            {
                // Only the drawing swells: the collider keeps its size.
                float up = k < 0.3f ? k / 0.3f : 1f - (k - 0.3f) / 0.7f;
                // Peaks at k = 0.3; with swell 1.5, k = 0.15 gives up = 0.5 and 1.25 times the
                // size.
                ball.size = _ballSize * (1f + (swell - 1f) * up);
                if (ring is not null)
                {
                    ring.Transform.Position = ball.Transform.Position;
                    // Widens fast, then slows: by default k = 0.5 gives 0.3 + 1.3 × 0.75 = 1.275.
                    float d = ringFrom + (ringTo - ringFrom) * (1f - (1f - k) * (1f - k));
                    ring.size = new Vector2(d, d);
                    ring.color = _ringColor.WithAlpha(_ringColor.A * (1f - k));
                }
            }
            yield return Wait.NextFrame;
        }
        Settle();
        _pulse = null;
    }

    private void Settle()
    {
        if (ball is not null)
            ball.size = _ballSize;
        ring?.Owner.SetActive(false);
    }
}
