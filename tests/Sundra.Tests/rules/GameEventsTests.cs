/*
 * Checks the static events of GameEvents: who hears them, with which values, in what order, and
 * what a reset leaves behind. The theory over Kind runs through three switches that must agree:
 * Subscribe turns an event's arguments into text, Raise fires it with set values, and Expected
 * gives the text those values should make. The two cut tests instead drive a CuttingScene and
 * compare the whole sequence of events. Subscribers live in static state, so the class sits in the
 * shared collection and resets that state after each test.
 */
using System.Numerics;
using System.Reflection;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class GameEventsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards. Without the reset,
    /// handlers from one case would still be subscribed in the next.
    /// </summary>
    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// Each member needs an arm in Subscribe, Raise and Expected, plus an InlineData row. With no
    /// arm in Subscribe nothing is heard, and the comparison with six strings fails.
    /// </summary>
    public enum Kind { State, Shot, DropRejected, Growth, CutFinished, FieldInstalled, LevelUp, Scored, Bounced, Died }

    [Theory]
    [InlineData(Kind.State)]
    [InlineData(Kind.Shot)]
    [InlineData(Kind.DropRejected)]
    [InlineData(Kind.Growth)]
    [InlineData(Kind.CutFinished)]
    [InlineData(Kind.FieldInstalled)]
    [InlineData(Kind.LevelUp)]
    [InlineData(Kind.Scored)]
    [InlineData(Kind.Bounced)]
    [InlineData(Kind.Died)]
    public void Every_subscriber_hears_the_event_with_its_values_in_the_order_it_subscribed(Kind kind)
    {
        var heard = new List<string>();
        // The ids 1 to 3 prefix what each handler writes, which makes the calling order visible in
        // one shared list.
        for (int i = 1; i <= 3; i++)
            Subscribe(kind, i, heard);

        Raise(kind);
        // The second raise shows that raising neither drops subscribers nor changes their order.
        Raise(kind);

        string what = Expected(kind);
        Assert.Equal([$"1 {what}", $"2 {what}", $"3 {what}", $"1 {what}", $"2 {what}", $"3 {what}"], heard);
    }

    [Theory]
    [InlineData("half taken", 2f, 0.5f)]
    [InlineData("stopped by the ball", 0f, 0f)]
    [InlineData("of a field with no area", 0f, 0f)]
    public void A_cut_outcome_tells_how_much_the_cut_took(string cut, float area, float share)
    {
        // A 2 by 2 square has area 4. The half cut keeps 1 by 2, so 2 is removed and the share is
        // 2 / 4 = 0.5.
        Vector2[] square = [new(0f, 0f), new(0f, 2f), new(2f, 2f), new(2f, 0f)];
        // Three points on one line enclose no area, so the share must come out as 0 and not as the
        // NaN of 0 / 0.
        Vector2[] flat = [new(0f, 0f), new(1f, 0f), new(2f, 0f)];
        CutRecord record = cut switch
        {
            "half taken" => new CutRecord { Field = square, Result = [new(0f, 0f), new(0f, 2f), new(1f, 2f), new(1f, 0f)] },
            "stopped by the ball" => new CutRecord { Field = square },
            _ => new CutRecord { Field = flat, Result = flat },
        };

        var outcome = new CutOutcome(record);

        Assert.Equal(area, outcome.RemovedArea, 5);
        Assert.Equal(share, outcome.RemovedShare, 5);
    }

    [Fact]
    public void A_handler_taken_off_the_button_event_hears_no_more_presses()
    {
        var engine = new GameEngine();
        var holder = new GameObject(engine, "Holder");
        var button = holder.AddComponent<Button>();
        // The button gets a target and the name of an operation on it. Both presses are asserted
        // to succeed, so a count of 1 can't come from a press that failed.
        button.target = holder.AddComponent<GameSoundTests.OperationHolder>();
        button.operation = GameSoundTests.OperationHolder.Name;
        int heard = 0;
        // A named local function is needed here: removal compares method and target, so the
        // delegate made for -= equals the one made for +=. A second lambda would not match.
        void Count(Button b) => heard++;

        GameEvents.ButtonPressed += Count;
        Assert.True(button.Press());
        GameEvents.ButtonPressed -= Count;
        Assert.True(button.Press());

        Assert.Equal(1, heard);
    }

    [Fact]
    public void After_a_class_state_reset_no_event_has_a_subscriber()
    {
        // Reflection picks up public static events added later without a change to this test, as
        // long as NoOpFor and SubscriberCount can handle them.
        EventInfo[] events = typeof(GameEvents).GetEvents(BindingFlags.Public | BindingFlags.Static);
        var handlers = new List<(EventInfo, Delegate)>();
        foreach (EventInfo e in events)
        {
            Delegate handler = NoOpFor(e.EventHandlerType!);
            e.AddEventHandler(null, handler);
            handlers.Add((e, handler));
        }

        ClassState.ResetAll();

        foreach ((EventInfo e, _) in handlers)
            Assert.True(SubscriberCount(e) == 0, $"{e.Name} still has a subscriber after the reset");
    }

    [Fact]
    public void A_cut_raises_pick_up_shot_growth_and_its_end_then_the_cut_and_the_new_field()
    {
        // The ball at x = 3 lies to the right of the cut at x = 1, which decides the side that is
        // kept.
        var scene = new CuttingScene(ball: new Vector2(3f, 0f));
        var heard = new List<string>();
        // Subscribed after the scene is built but before its first frame, so one of these events
        // raised during the start frame would show up as an extra entry.
        GameEvents.ItemPickedUp += _ => heard.Add("picked up");
        GameEvents.Shot += s => heard.Add($"shot {s.Started}");
        GameEvents.DropRejected += (_, over) => heard.Add($"rejected {over}");
        GameEvents.GrowthStarted += g => heard.Add($"growth {g.Seconds}");
        GameEvents.GrowthEnded += done => heard.Add($"growth ended {done}");
        // The share is rounded to two places on both sides: 1 - 3.5 / 9 = 0.611 gives "0.61".
        GameEvents.CutFinished += c => heard.Add($"cut {c.Applied} {c.RemovedShare:0.00}");
        GameEvents.FieldInstalled += (v, scaling, toggle) => heard.Add($"field {v.Length} {scaling} {toggle}");
        scene.RunFrames(1);

        scene.DragItemTo(new Vector2(1f, 0f));
        scene.RunUntilGrown();

        // A North-South cut at x = 1 in the 9 × 11 box keeps the ball's side, x from 1 to 4.5.
        Assert.Equal(
        [
            "picked up", "shot True", $"growth {scene.Lines.timeWaitingShoot}", "growth ended True",
            $"cut True {(1f - 3.5f / 9f):0.00}", "field 4 False False",
        ], heard);
    }

    [Fact]
    public void A_drop_whose_cut_cannot_be_made_is_a_shot_that_did_not_start_then_a_rejected_drop_over_the_field()
    {
        var scene = new CuttingScene();
        var heard = new List<string>();
        GameEvents.Shot += s => heard.Add($"shot {s.Started}");
        GameEvents.DropRejected += (_, over) => heard.Add($"rejected {over}");
        // Listened to only to prove its absence: a shot that did not start must not begin any
        // growth.
        GameEvents.GrowthStarted += _ => heard.Add("growth");
        scene.RunFrames(1);

        // On the field's edge: the rays cannot both meet the boundary beyond the origin.
        scene.DragItemTo(new Vector2(-4.5f, 0f - DragDirObject.RideHeight));
        // This drop is far below the field, so no shot is tried and the only entry it adds is
        // "rejected False".
        scene.DragItemTo(new Vector2(0f, -20f));

        Assert.Equal(["shot False", "rejected True", "rejected False"], heard);
    }

    /// <summary>
    /// Handlers format their arguments at once, because the field arrives as a ReadOnlySpan that
    /// can't be stored for later. The text must match Expected, apart from the id in front.
    /// </summary>
    private static void Subscribe(Kind kind, int id, List<string> heard)
    {
        switch (kind)
        {
            case Kind.State: GameEvents.StateChanged += (n, o) => heard.Add($"{id} {n} {o}"); break;
            case Kind.Shot: GameEvents.Shot += s => heard.Add($"{id} {s}"); break;
            case Kind.DropRejected: GameEvents.DropRejected += (at, over) => heard.Add($"{id} {at} {over}"); break;
            case Kind.Growth: GameEvents.GrowthStarted += g => heard.Add($"{id} {g}"); break;
            case Kind.CutFinished: GameEvents.CutFinished += c => heard.Add($"{id} {c.Applied} {c.OldArea} {c.RemovedArea}"); break;
            // Besides the length, one corner is written, so that a span of the right size with
            // wrong contents would fail. Corner 1 of Square is (0, 2).
            case Kind.FieldInstalled: GameEvents.FieldInstalled += (v, s, t) => heard.Add($"{id} {v.Length} {v[1]} {s} {t}"); break;
            case Kind.LevelUp: GameEvents.LevelUp += (l, f, s) => heard.Add($"{id} {l} {f.Length} {s}"); break;
            case Kind.Scored: GameEvents.Scored += s => heard.Add($"{id} {s}"); break;
            case Kind.Bounced: GameEvents.BallBounced += (at, n) => heard.Add($"{id} {at} {n}"); break;
            case Kind.Died: GameEvents.BallDied += d => heard.Add($"{id} {d.Ball} {d.Contact}"); break;
        }
    }

    /// <summary>
    /// Expected relies on this shape: four corners, area 4, and (0, 2) at index 1.
    /// </summary>
    private static readonly Vector2[] Square = [new(0f, 0f), new(0f, 2f), new(2f, 2f), new(2f, 0f)];

    private static void Raise(Kind kind)
    {
        switch (kind)
        {
            case Kind.State: GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare); break;
            case Kind.Shot: GameEvents.RaiseShot(new RayShot(Vector2.One, CoordinateDirection.East_South, Vector2.UnitX, Vector2.UnitY, true)); break;
            case Kind.DropRejected: GameEvents.RaiseDropRejected(new Vector2(1f, 2f), true); break;
            case Kind.Growth: GameEvents.RaiseGrowthStarted(new Growth(Vector2.One, Vector2.UnitX, Vector2.UnitY, 1.2f)); break;
            case Kind.CutFinished:
                // The record goes in and the outcome comes out: area 4 cut down to 2 is heard as
                // "True 4 2".
                GameEvents.RaiseCutFinished(new CutRecord { Field = Square, Result = [new(0f, 0f), new(0f, 2f), new(1f, 2f), new(1f, 0f)] });
                break;
            case Kind.FieldInstalled: GameEvents.RaiseFieldInstalled(Square, true, false); break;
            case Kind.LevelUp: GameEvents.RaiseLevelUp(3, Square, 4); break;
            // Takes the score and the best before it. As 5 beats 4, subscribers get a Score with
            // best 5 and the new-best flag set.
            case Kind.Scored: GameEvents.RaiseScored(5, bestBefore: 4); break;
            case Kind.Bounced: GameEvents.RaiseBallBounced(new Vector2(1f, 2f), -Vector2.UnitX); break;
            case Kind.Died: GameEvents.RaiseBallDied(new BallDeath(new Vector2(1f, 2f), null, new Vector2(1f, 2.25f))); break;
        }
    }

    /// <summary>
    /// Vectors and records are formatted at run time here as in the handlers, so the number format
    /// of the current culture can't make the two differ.
    /// </summary>
    private static string Expected(Kind kind) => kind switch
    {
        Kind.State => "Playing Prepare",
        Kind.Shot => new RayShot(Vector2.One, CoordinateDirection.East_South, Vector2.UnitX, Vector2.UnitY, true).ToString(),
        Kind.DropRejected => $"{new Vector2(1f, 2f)} True",
        Kind.Growth => new Growth(Vector2.One, Vector2.UnitX, Vector2.UnitY, 1.2f).ToString(),
        Kind.CutFinished => "True 4 2",
        Kind.FieldInstalled => $"4 {new Vector2(0f, 2f)} True False",
        Kind.LevelUp => "3 4 4",
        Kind.Scored => new Score(5, 5, true).ToString(),
        Kind.Bounced => $"{new Vector2(1f, 2f)} {-Vector2.UnitX}",
        Kind.Died => $"{new Vector2(1f, 2f)} {new Vector2(1f, 2.25f)}",
        _ => "",
    };

    /// <summary>
    /// A field-like event keeps its delegate in a private static field of the same name, and that
    /// field is null when nobody subscribes, hence the 0. An event with its own add and remove has
    /// no such field, so it needs a branch like the one for ButtonPressed, whose subscribers are
    /// held by Button.
    /// </summary>
    private static int SubscriberCount(EventInfo e)
    {
        if (e.Name == nameof(GameEvents.ButtonPressed))
            return Button_pressed_subscribers();
        FieldInfo field = typeof(GameEvents).GetField(e.Name, BindingFlags.NonPublic | BindingFlags.Static)!;
        return (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    private static int Button_pressed_subscribers()
    {
        FieldInfo field = typeof(Button).GetField(nameof(Button.Pressed), BindingFlags.NonPublic | BindingFlags.Static)!;
        return (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    private static void NoField(ReadOnlySpan<Vector2> vertices, bool scaling, bool toggle) { }

    private static void NoLevel(int level, ReadOnlySpan<Vector2> field, int score) { }

    // A handler of the event's own type that does nothing; only its presence is looked at.
    private static Delegate NoOpFor(Type handlerType)
    {
        // The two handler types with a ReadOnlySpan parameter get ordinary methods of matching
        // signature; the others are built from their Invoke signature below.
        if (handlerType == typeof(FieldInstalledHandler))
            return (FieldInstalledHandler)NoField;
        if (handlerType == typeof(LevelUpHandler))
            return (LevelUpHandler)NoLevel;
        MethodInfo invoke = handlerType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
        // The lambda is built as the exact handler type, because AddEventHandler refuses a
        // delegate of another type. The empty body returns void, so this works only for handlers
        // that return nothing.
        return System.Linq.Expressions.Expression.Lambda(handlerType, System.Linq.Expressions.Expression.Empty(), parameters).Compile();
    }
}
