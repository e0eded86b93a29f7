using System.Numerics;

namespace Sundra.Feel;

/// <summary>
/// The ball's death: the line it touched blinks red with a red flash at the point of contact, and the ball bursts
/// into sparks. The sparks' spread is fixed, not drawn from the game's random numbers.
/// </summary>
public sealed class DeathEffect : Component
{
    public SpriteRenderer? ball;
    public ParticleEmitter? trail;
    /// <summary>A disc put at the point of contact.</summary>
    public SpriteRenderer? contactFlash;
    /// <summary>Inactive template of one spark: a sprite.</summary>
    public GameObject? sparkTemplate;
    public Color[] sparkColors = [Color.White];
    public Color lineColor = new(0.94f, 0.27f, 0.27f);
    public int sparkCount = 18;
    public float flashSeconds = 0.45f;
    public int blinks = 3;
    public float burstSeconds = 0.7f;
    public float burstReach = 2.2f;
    public float contactFrom = 0.25f;
    public float contactTo = 1.1f;

    private readonly Action<BallDeath> _onBallDied;
    private Color _contactColor;

    public DeathEffect() => _onBallDied = OnBallDied;

    /// <summary>Sparks flying right now (for tests and screenshots).</summary>
    public int Sparks { get; private set; }

    /// <summary>The direction and reach (0.6 to 1) of spark <paramref name="i"/> of <paramref name="count"/>: evenly round, a fixed wobble.</summary>
    public static Vector2 SparkDirection(int i, int count, out float reach)
    {
        float wobble = Fraction(MathF.Sin(i * 12.9898f) * 43758.547f);
        // The wobble shifts a spark by at most 0.3 of a step either way. With 18 sparks a step is
        // 20 degrees and the shift up to 6, so neighbours stay at least 8 degrees apart. Max keeps
        // a count of zero from dividing by zero.
        float angle = MathF.Tau * (i + 0.6f * (wobble - 0.5f)) / Math.Max(1, count);
        reach = 0.6f + 0.4f * Fraction(MathF.Sin(i * 78.233f) * 12345.679f);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>
    /// Floor rounds down, so negative input also gives a positive fraction: -0.25 becomes 0.75.
    /// </summary>
    private static float Fraction(float x) => x - MathF.Floor(x);

    protected override void OnCreated()
    {
        if (contactFlash is not null)
        {
            _contactColor = contactFlash.color;
            contactFlash.Owner.SetActive(false);
        }
    }

    protected override void OnEnabled() => GameEvents.BallDied += _onBallDied;

    protected override void OnDisabled()
    {
        GameEvents.BallDied -= _onBallDied;
        Sparks = 0;
    }

    private void OnBallDied(BallDeath death)
    {
        // Nothing draws a headless run: the ball goes out, and the flash and the sparks would only cost time.
        if (!Engine.IsDrawn)
        {
            HideBall();
            return;
        }
        StartRoutine(CrFlash(death.Line?.GetComponent<LineRenderer>(), death.Contact));
        StartRoutine(CrBurst(death.Ball));
    }

    private void HideBall()
    {
        if (ball is not null)
            ball.Enabled = false;
        if (trail is not null)
            trail.Enabled = false;
    }

    private IEnumerator<Wait> CrFlash(LineRenderer? line, Vector2 contact)
    {
        Color original = line?.color ?? Color.White;
        contactFlash?.Owner.SetActive(true);
        for (float t = 0f; t < flashSeconds; t += Time.Delta)
        {
            float k = t / flashSeconds;
            if (line is not null)
                line.color = (int)(k * blinks * 2f) % 2 == 0 ? lineColor : original;
            if (contactFlash is not null)
            {
                contactFlash.Transform.Position = new Vector3(contact, 0f);
                float d = contactFrom + (contactTo - contactFrom) * (1f - (1f - k) * (1f - k));
                contactFlash.size = new Vector2(d, d);
                contactFlash.color = _contactColor.WithAlpha(_contactColor.A * (1f - k));
            }
            yield return Wait.NextFrame;
        }
        if (line is not null)
            line.color = original;
        contactFlash?.Owner.SetActive(false);
    }

    private IEnumerator<Wait> CrBurst(Vector2 at)
    {
        HideBall();
        if (sparkTemplate is null || sparkCount <= 0)
            yield break;
        var sparks = new SpriteRenderer[sparkCount];
        var ends = new Vector2[sparkCount];
        for (int i = 0; i < sparkCount; i++)
        {
            GameObject spark = GameObject.Instantiate(sparkTemplate);
            sparks[i] = spark.GetComponent<SpriteRenderer>()!;
            if (sparkColors.Length > 0)
                sparks[i].color = sparkColors[i % sparkColors.Length];
            ends[i] = SparkDirection(i, sparkCount, out float reach) * (burstReach * reach);
            spark.Transform.Position = new Vector3(at, 0f);
            spark.SetActive(true);
        }
        Sparks = sparkCount;
        Vector2 size = sparks[0].size;
        var colors = new Color[sparkCount];
        for (int i = 0; i < sparkCount; i++)
            colors[i] = sparks[i].color;
        for (float t = 0f; t < burstSeconds; t += Time.Delta)
        {
            float k = t / burstSeconds;
            // Out fast, slowing to a stop.
            float spread = 1f - (1f - k) * (1f - k);
            for (int i = 0; i < sparkCount; i++)
            {
                sparks[i].Transform.Position = new Vector3(at + ends[i] * spread, 0f);
                sparks[i].size = size * (1f - 0.7f * k);
                sparks[i].color = colors[i].WithAlpha(colors[i].A * (1f - k * k));
            }
            yield return Wait.NextFrame;
        }
        foreach (SpriteRenderer spark in sparks)
            spark.Owner.Destroy();
        Sparks = 0;
    }
}
