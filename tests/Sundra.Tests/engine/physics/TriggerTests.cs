/*
 * Checks when a ball's entry into a trigger is reported, to whom and how often. Each test builds a
 * scene in its own engine, puts a logging or reacting component on the ball or the trigger's
 * object, runs frames and reads what the handler gathered. One report stands for one passage from
 * outside to inside: staying in adds none, while leaving or being switched off makes the next
 * overlap count anew. Changes to colliders are followed by frames, since reports come only as the
 * engine runs.
 */
using System.Numerics;
using static Sundra.Tests.PhysicsScene;

namespace Sundra.Tests;

public sealed class TriggerTests
{
    internal sealed class EntryLog : Component
    {
        /// <summary>
        /// Kept in the order of the reports. The frame number is taken inside the handler, so a
        /// test can compare two entries or work out where a moving thing stood at that moment.
        /// </summary>
        public readonly List<(Collider2D Other, long Frame)> Entries = new();

        protected internal override void OnTriggerEnter2D(Collider2D other) => Entries.Add((other, Engine.FrameCount));
    }

    /// <summary>Grows a horizontal line from x = −4 by a fixed length per frame, as the cut lines do.</summary>
    internal sealed class GrowingLine : Component
    {
        public float perFrame = 0.1f;
        /// <summary>
        /// Tests may set this back to 0 to start the line afresh; the next update then makes it one
        /// perFrame long.
        /// </summary>
        public float length;

        protected override void Update(float dt)
        {
            // Grown before the points are set, so the two ends never coincide: the first update
            // gives a line from −4 to −3.9. The object must also hold an EdgeCollider2D, or the
            // next statement throws.
            length += perFrame;
            GetComponent<EdgeCollider2D>()!.SetPoints([new Vector2(-4f, 0f), new Vector2(-4f + length, 0f)]);
        }
    }

    /// <summary>
    /// At speed 30 the ball covers 0.5 a frame, more than its diameter of 0.3, so looking only at
    /// where it stands after each frame could miss the line.
    /// </summary>
    [Theory]
    [InlineData(6f)]
    [InlineData(30f)]
    public void Ball_crossing_a_trigger_line_reports_once_per_crossing(float speed)
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle);
        Rigidbody2D ball = Ball(engine, new Vector2(-2f, 0.3f), new Vector2(speed, 0f));
        EntryLog ballLog = ball.Owner.AddComponent<EntryLog>();
        EdgeCollider2D line = TriggerLine(engine, "line", new Vector2(0f, -1f), new Vector2(0f, 1f));
        EntryLog lineLog = line.Owner.AddComponent<EntryLog>();
        CircleCollider2D circle = ball.GetComponent<CircleCollider2D>()!;

        // Out to the right wall, back across the line, to the left wall and across once more: three crossings.
        float travel = 2f + 2 * (9f - 0.3f) + 1f;
        // Distance over speed gives seconds, times 60 gives frames: 20.4 units at speed 6 take
        // about 204. The last unit of travel carries the ball clear past its third crossing but
        // not to a fourth.
        Run(engine, (int)MathF.Ceiling(travel / speed * 60f));

        Assert.Equal(3, ballLog.Entries.Count);
        Assert.All(ballLog.Entries, e => Assert.Same(line, e.Other));
        Assert.Equal(3, lineLog.Entries.Count);
        Assert.All(lineLog.Entries, e => Assert.Same(circle, e.Other));
    }

    /// <summary>
    /// The colliders a body goes by are its object's enabled ones as they are now: a ball whose circle is switched off
    /// enters no trigger, switched on again it does, and a larger circle added to it enters sooner.
    /// </summary>
    [Fact]
    public void A_ball_enters_triggers_with_the_colliders_it_has_now()
    {
        var engine = new GameEngine();
        Rigidbody2D ball = Ball(engine, new Vector2(-3f, 0f), Vector2.Zero);
        EntryLog log = ball.Owner.AddComponent<EntryLog>();
        CircleCollider2D circle = ball.GetComponent<CircleCollider2D>()!;
        EdgeCollider2D line = TriggerLine(engine, "line", new Vector2(0f, -1f), new Vector2(0f, 1f));
        Run(engine, 2);

        circle.Enabled = false;
        // With its radius of 0.15 the circle would overlap the line at x = 0 from here, so only
        // its being switched off keeps the log empty.
        ball.Transform.Position = new Vector3(0.1f, 0f, 0f);
        Run(engine, 2);
        Assert.Empty(log.Entries);

        circle.Enabled = true;
        Run(engine, 2);
        Assert.Single(log.Entries);

        // Away from the line by more than the circle's radius, less than the larger one's.
        ball.Transform.Position = new Vector3(0.6f, 0f, 0f);
        Run(engine, 2);
        // Leaving adds nothing to the log, so the count stays at one until the larger circle,
        // reaching from 0.6 back to −0.1, makes a second entry.
        Assert.Single(log.Entries);
        ball.Owner.AddComponent<CircleCollider2D>().radius = 0.7f;
        Run(engine, 2);
        Assert.Equal(2, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Same(line, e.Other));
    }

    [Fact]
    public void Line_growing_every_frame_reports_the_ball_once_when_it_reaches_it()
    {
        var engine = new GameEngine();
        Rigidbody2D ball = Ball(engine, new Vector2(0f, 0.1f), Vector2.Zero);
        EntryLog log = ball.Owner.AddComponent<EntryLog>();
        var lineObject = new GameObject(engine, "lineOne") { Tag = "LineRender" };
        EdgeCollider2D line = lineObject.AddComponent<EdgeCollider2D>();
        line.isTrigger = true;
        lineObject.AddComponent<GrowingLine>();

        // Seventy frames take the tip from −4 to 3, well past the ball, so the single entry also
        // shows that new points at each frame do not report a ball already on the line.
        Run(engine, 70);

        // The tip reaches the ball's edge (x = −0.15 + ...) after about 38 frames; the step after that frame's update reports.
        Assert.Single(log.Entries);
        float tipWhenSeen = -4f + 0.1f * log.Entries[0].Frame;
        float reach = MathF.Sqrt(0.15f * 0.15f - 0.1f * 0.1f);
        Assert.InRange(tipWhenSeen, -reach - 1e-4f, -reach + 0.1f + 1e-4f);

        // Cleared and grown again: a new entry.
        line.Enabled = false;
        lineObject.GetComponent<GrowingLine>()!.length = 0f;
        // GrowingLine still updates while the collider is off, so this frame swaps the long line
        // for one ending at −3.9. Switched on again, the line starts away from the ball and must
        // reach it anew.
        engine.RunFrame();
        line.Enabled = true;
        Run(engine, 70);
        Assert.Equal(2, log.Entries.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void A_ball_taken_far_out_of_a_trigger_and_back_is_reported_again(float speed)
    {
        var engine = new GameEngine();
        Rigidbody2D ball = Ball(engine, new Vector2(0f, 0f), new Vector2(0f, speed));
        EntryLog log = ball.Owner.AddComponent<EntryLog>();
        var markerObject = new GameObject(engine, "marker");
        CircleCollider2D marker = markerObject.AddComponent<CircleCollider2D>();
        marker.radius = 0.5f;
        marker.isTrigger = true;

        // Even at speed 12 the ball moves only about 0.4 here, within the 0.65 at which the
        // circles part, so it is still inside when it is taken away.
        Run(engine, 2);
        // Far from everything: the steps out there are clear ones.
        ball.Transform.Position = new Vector3(20f, 0f, 0f);
        Run(engine, 3);
        ball.Transform.Position = new Vector3(0f, 0f, 0f);
        Run(engine, 2);

        Assert.Equal(2, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Same(marker, e.Other));
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("ball's circle")]
    [InlineData("ball's body")]
    public void A_ball_on_a_trigger_is_reported_again_when_either_is_switched_off_and_on(string switched)
    {
        var engine = new GameEngine();
        Rigidbody2D ball = Ball(engine, new Vector2(0f, 0.05f), Vector2.Zero);
        EntryLog log = ball.Owner.AddComponent<EntryLog>();
        EdgeCollider2D line = TriggerLine(engine, "line", new Vector2(-1f, 0f), new Vector2(1f, 0f));
        // Held as Component, since Enabled is all the test needs of it. The last arm takes any
        // other name as the ball's body.
        Component part = switched switch
        {
            "trigger" => line,
            "ball's circle" => ball.GetComponent<CircleCollider2D>()!,
            _ => ball,
        };
        Run(engine, 2);

        part.Enabled = false;
        Run(engine, 2);
        part.Enabled = true;
        Run(engine, 2);

        // One entry from before the switch and one from after it; switching off reports nothing.
        Assert.Equal(2, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Same(line, e.Other));
    }

    [Fact]
    public void A_wall_made_a_trigger_lets_the_ball_through_and_reports_it()
    {
        var engine = new GameEngine();
        var wallObject = new GameObject(engine, "wall");
        wallObject.Transform.Position = new Vector3(2f, 0f, 0f);
        BoxCollider2D wall = wallObject.AddComponent<BoxCollider2D>();
        wall.size = new Vector2(0.2f, 3f);
        Rigidbody2D ball = Ball(engine, new Vector2(-3f, 0f), new Vector2(6f, 0f));
        EntryLog log = ball.Owner.AddComponent<EntryLog>();
        // The ball gets to about x = −2, short of the wall's face at 1.9, so the wall has been
        // solid for some frames before it becomes a trigger.
        Run(engine, 10);

        wall.isTrigger = true;
        Run(engine, 60);

        Assert.True(ball.Transform.Position.X > 3f, $"the ball at {ball.Transform.Position2}");
        Assert.Same(wall, Assert.Single(log.Entries).Other);
    }

    [Fact]
    public void Circle_and_box_triggers_report_both_sides()
    {
        var engine = new GameEngine();
        Rigidbody2D ball = Ball(engine, new Vector2(-3f, 0f), new Vector2(6f, 0f));
        EntryLog ballLog = ball.Owner.AddComponent<EntryLog>();

        var markerObject = new GameObject(engine, "marker") { Tag = "ChangeDirection" };
        // The ball's centre passes 0.4 below the marker's, outside its radius of 0.3 but inside
        // the 0.45 of both radii together, so the ball's own size decides this entry.
        markerObject.Transform.Position = new Vector3(-1f, 0.4f, 0f);
        CircleCollider2D marker = markerObject.AddComponent<CircleCollider2D>();
        marker.radius = 0.3f;
        marker.isTrigger = true;
        EntryLog markerLog = markerObject.AddComponent<EntryLog>();

        var boxObject = new GameObject(engine, "box");
        boxObject.Transform.Position = new Vector3(1f, 0f, 0f);
        BoxCollider2D box = boxObject.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.2f, 3f);
        box.isTrigger = true;
        EntryLog boxLog = boxObject.AddComponent<EntryLog>();

        Run(engine, 60);

        // The order matters: the ball meets the marker near x = −1 before the box at x = 1.
        Assert.Equal(new Collider2D[] { marker, box }, ballLog.Entries.Select(e => e.Other));
        Assert.Single(markerLog.Entries);
        Assert.Single(boxLog.Entries);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), boxLog.Entries[0].Other);
    }

    [Fact]
    public void Entering_two_triggers_in_one_step_reports_both()
    {
        var engine = new GameEngine();
        Rigidbody2D ball = Ball(engine, new Vector2(0f, -1f), new Vector2(0f, 3f));
        EntryLog log = ball.Owner.AddComponent<EntryLog>();
        // Both lines start at the origin, straight above the ball, so it reaches them at the same
        // moment, with its centre at y = −0.15. The reports are then expected in the order the
        // lines were made.
        EdgeCollider2D one = TriggerLine(engine, "lineOne", new Vector2(0f, 0f), new Vector2(-3f, 0f));
        EdgeCollider2D two = TriggerLine(engine, "lineTwo", new Vector2(0f, 0f), new Vector2(3f, 0f));

        Run(engine, 30);

        Assert.Equal(2, log.Entries.Count);
        Assert.Equal(log.Entries[0].Frame, log.Entries[1].Frame);
        Assert.Equal(new Collider2D[] { one, two }, log.Entries.Select(e => e.Other));
    }

    /// <summary>
    /// Changes the scene from inside the report itself: it stops the body that is being moved and
    /// destroys the object whose trigger is being reported.
    /// </summary>
    internal sealed class Dier : Component
    {
        public int deaths;

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            deaths++;
            GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
            other.Owner.Destroy();
        }
    }

    [Fact]
    public void Handler_may_stop_the_ball_and_destroy_the_trigger()
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle);
        Rigidbody2D ball = Ball(engine, new Vector2(-2f, 0f), new Vector2(30f, 0f));
        Dier dier = ball.Owner.AddComponent<Dier>();
        TriggerLine(engine, "line", new Vector2(0f, -1f), new Vector2(0f, 1f));

        Run(engine, 30);

        Assert.Equal(1, dier.deaths);
        Assert.Equal(Vector2.Zero, ball.Velocity);
        // The ball first touches the line with its centre at −0.15. Unstopped it would travel 15
        // units in these frames, so resting within 0.2 of the line shows that the handler's zero
        // velocity held.
        Assert.InRange(ball.Transform.Position.X, -0.2f, 0.2f);
        Assert.Null(engine.Find("line"));
    }
}
