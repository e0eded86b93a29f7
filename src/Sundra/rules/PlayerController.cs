using System.Numerics;

namespace Sundra.Rules;

/// <summary>
/// The ball. It gets a fresh up-right direction and a fixed speed whenever play starts or a rescale ends,
/// stands still while the field rescales, turns on direction-change markers and dies on a growing cut line.
/// Between those moments the physics engine alone moves it.
/// </summary>
public sealed class PlayerController : Component
{
    private const float MinDirectionLength = 0.00001f;
    private const float MarkerLifetime = 0.3f;
    private const float DieDelay = 0.5f;

    private static PlayerController? _instance;

    static PlayerController() => ClassState.OnReset(() =>
    {
        _instance = null;
    });

    public static PlayerController? Instance => _instance is { IsAlive: true } ? _instance : null;

    /// <summary>Template that <see cref="SpawnChangeDirObj"/> copies.</summary>
    public GameObject? changeDirObject;

    /// <summary>Speed factor: the speed is moveSpeed × physics step × 10 units per second.</summary>
    [SceneRange(0, 120)]
    public float moveSpeed;

    /// <summary>The last direction drawn, not normalised.</summary>
    public Vector2 moveDirection;

    public bool canMove;

    public Rigidbody2D? body;

    private ComponentLookup<CircleCollider2D> _circle;
    private ComponentLookup<Rigidbody2D> _body;
    private bool _heldForRescale;
    private GameObject? _deathLine;
    private Vector2 _deathContact;

    /// <summary>The ball's collider and body, for the code that asks at every move.</summary>
    internal CircleCollider2D? Circle => _circle.Of(Owner);

    internal Rigidbody2D? Rigidbody => _body.Of(Owner);

    /// <summary>The collider's radius in world units.</summary>
    internal float Radius
    {
        get
        {
            CircleCollider2D? circle = Circle;
            if (circle is null)
                return 0f;
            Vector3 scale = Transform.LossyScale;
            return circle.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    protected override void OnCreated()
    {
        if (Instance is not null && Instance != this)
            Owner.Destroy();
        else
            _instance = this;
        body = GetComponent<Rigidbody2D>();
    }

    protected override void OnEnabled()
    {
        GameEvents.StateChanged += OnGameStateChanged;
        GameEvents.RescaleStarted += StopForRescale;
        GameEvents.RescaleFinished += MoveAfterRescale;
        if (body is not null)
            body.Bounced += OnBounced;
    }

    protected override void OnDisabled()
    {
        GameEvents.StateChanged -= OnGameStateChanged;
        GameEvents.RescaleStarted -= StopForRescale;
        GameEvents.RescaleFinished -= MoveAfterRescale;
        if (body is not null)
            body.Bounced -= OnBounced;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
            _instance = null;
    }

    public void OnGameStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.Playing)
            Launch();
    }

    /// <summary>Handler of the scaling flag: stop when a rescale starts, launch anew when it ends.</summary>
    public void OnStopPlayer(bool state)
    {
        _heldForRescale = state;
        if (state)
        {
            if (body is not null)
            {
                body.Velocity = Vector2.Zero;
                // The outline moves through the ball while the field grows.
                body.collidesWithSolids = false;
            }
            return;
        }
        if (body is not null)
            body.collidesWithSolids = true;
        Launch();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        GameObject target = other.Owner;
        if (target.CompareTag("ChangeDirection"))
        {
            // A ball set moving during a rescale would cross the outline, which it does not collide with then.
            if (!_heldForRescale)
                Launch();
            target.Destroy(MarkerLifetime);
        }
        if (target.CompareTag("LineRender"))
        {
            _deathLine = target;
            _deathContact = NearestPointOf(other as EdgeCollider2D, Transform.Position2);
            StartRoutine(CrDie());
        }
    }

    public IEnumerator<Wait> CrDie()
    {
        if (body is not null)
            body.Velocity = Vector2.Zero;
        GameEvents.RaiseBallDied(new BallDeath(Transform.Position2, _deathLine, _deathContact));
        if (!GameSettings.Of(Engine).ReducedMotion)
            CameraShake.Of(Engine)?.Shake();
        yield return Wait.Seconds(DieDelay);
        CutReset.ClearAndRearm();
    }

    /// <summary>A copy of the marker template at the ball's position, at half size.</summary>
    public GameObject? SpawnChangeDirObj()
    {
        if (changeDirObject is null)
            return null;
        GameObject copy = GameObject.Instantiate(changeDirObject);
        copy.Transform.Position = Transform.Position;
        copy.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The template rests inactive in the scene; a copy that stayed so could never be entered.
        copy.SetActive(true);
        return copy;
    }

    private void StopForRescale() => OnStopPlayer(true);

    private void MoveAfterRescale() => OnStopPlayer(false);

    private void OnBounced(Vector2 at, Vector2 normal) => GameEvents.RaiseBallBounced(at, normal);

    /// <summary>The point of the line's segments nearest to <paramref name="p"/>; <paramref name="p"/> itself without segments.</summary>
    private static Vector2 NearestPointOf(EdgeCollider2D? line, Vector2 p)
    {
        if (line is null || line.PointCount < 2)
            return p;
        Transform t = line.Transform;
        IReadOnlyList<Vector2> points = line.Points;
        Vector2 best = p;
        float bestDistance = float.PositiveInfinity;
        Vector2 a = World(t, points[0]);
        for (int i = 1; i < points.Count; i++)
        {
            Vector2 b = World(t, points[i]);
            Vector2 ab = b - a;
            float length = ab.LengthSquared();
            float k = length > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
            Vector2 q = a + ab * k;
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = q;
            }
            a = b;
        }
        return best;
    }

    private static Vector2 World(Transform t, Vector2 local)
    {
        Vector3 w = t.TransformPoint(new Vector3(local, 0f));
        return new Vector2(w.X, w.Y);
    }

    private void Launch()
    {
        float x = Random.Value();
        float y = Random.Value();
        moveDirection = new Vector2(x, y);
        float length = moveDirection.Length();
        Vector2 direction = length > MinDirectionLength ? new Vector2(x / length, y / length) : Vector2.Zero;
        Vector2 velocity = direction * moveSpeed;
        velocity *= Time.FixedDelta;
        velocity *= 10f;
        if (body is not null)
            body.Velocity = velocity;
    }
}
