/*
 * Supplies a component for scene tests to load, with counters and a snapshot that show what the
 * loader did. A scene parsed with Registry can name it as a type. On creation it raises Loads and
 * records some fields in SeenAtCreation, so a test can tell whether values and references were set
 * before OnCreated ran. Loads is shared by all instances until ClassState resets it.
 */
using System.Numerics;

namespace Sundra.Tests;

public enum ProbeMode { Idle, North_South, East_West }

/// <summary>A component with a field of every kind a scene file can set.</summary>
public sealed class SceneProbe : Component
{
    /// <summary>Our components plus the test ones.</summary>
    public static readonly ComponentRegistry Registry = new(Sundra.Engine.SceneComponentTable.All, Sundra.SceneComponentTable.All, SceneComponentTable.All);

    public static int Loads { get; set; }

    /// <summary>
    /// Runs once, before the type is first used, so the reset is registered before Loads can be
    /// raised.
    /// </summary>
    static SceneProbe() => ClassState.OnReset(() => Loads = 0);

    public float speed;
    public double precise;
    public int count;
    public long big;
    public bool flag;
    public string title = "";
    public ProbeMode mode;
    public Vector2 offset;
    public Vector3 point;
    public Color tint;
    public AnimationCurve? curve;
    public GameObject? target;
    public Transform? anchor;
    public SceneProbe? partner;
    public Component? anyComponent;
    public float[] weights = [];
    public Vector2[] corners = [];
    public GameObject?[] group = [];
    public string[] keys = [];
    [SceneRange(0, 10)] public float limited;
    [SceneRange(1, 5)] public int limitedCount;
    [SceneRange(0, 1)] public float[] fractions = [];
    [SceneRange(-1, 1)] public Vector2 unitOffset;
    public Component? caller;
    [OperationOf(nameof(caller))] public string call = "";
    [OperationOf] public string selfCall = "";
    public readonly int fixedValue = 3;
    public Mesh? mesh;

    /// <summary>What the fields held when the engine first told the component it exists.</summary>
    public string SeenAtCreation { get; private set; } = "";

    public int Pings { get; private set; }

    [Operation]
    public void Ping() => Pings++;

    [Operation]
    public void Pong()
    {
    }

    protected override void OnCreated()
    {
        Loads++;
        // With nothing set this gives "0||False"; a partner whose owner is named B gives
        // "0|B|True".
        SeenAtCreation = $"{speed}|{partner?.Owner.Name}|{partner?.Owner is not null}";
    }
}
