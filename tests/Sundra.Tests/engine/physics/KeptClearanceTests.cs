/*
 * Compares colliders that are asked again and again with colliders made for a single question,
 * which have nothing kept to go by; any difference means a kept clearance outlived the shape it
 * was measured on. One test asks, changes the shape once and asks again. Two more walk a point
 * about while the shape changes every 37 steps, and the last alters the shape at every frame. The
 * reference collider is made as a child of an object in the same pose, with the same points or
 * size, asked once and destroyed. Fixed random seeds keep the paths the same from run to run, and
 * counts of hits make sure that both answers really occurred.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>
/// Colliders keep how far their walls were from the last point asked about: a ball that creeps up to a wall, a
/// wall that moves or changes under a ball that stands, must still be told what a collider never asked would say.
/// </summary>
public sealed class KeptClearanceTests
{
    private const double Radius = 0.3;
    /// <summary>
    /// Over the 4000 steps of a walk this gives 108 changes, with 36 unchanged steps between them
    /// in which a kept clearance can be reused.
    /// </summary>
    private const int ChangeEvery = 37;

    /// <summary>
    /// These names select the branches of Change; "parent moved" has no case of its own there and
    /// is handled by the default.
    /// </summary>
    public static TheoryData<string> Changes => new() { "points", "moved", "turned", "scaled", "parent moved" };

    /// <summary>
    /// A wall under a holder, so that a test can move the wall by its own transform or only through
    /// its parent. In the second case nothing on the wall itself changes, yet its place in the
    /// world does.
    /// </summary>
    private sealed record Chain(GameObject Holder, GameObject Wall);

    private static Chain Build(GameEngine engine)
    {
        var holder = new GameObject(engine, "holder");
        var wall = new GameObject(engine, "wall");
        wall.Transform.SetParent(holder.Transform, worldPositionStays: false);
        return new Chain(holder, wall);
    }

    /// <summary>
    /// The fifth point repeats the first: that closes the chain into an outline, which the loop
    /// queries depend on.
    /// </summary>
    private static Vector2[] Square(float half) =>
        [new(-half, -half), new(half, -half), new(half, half), new(-half, half), new(-half, -half)];

    /// <summary>
    /// Applies one change to a chain. Most changes undo each other over two rounds, so the shape
    /// stays within reach of the walk: "moved" adds (0.7, 0.3) on even rounds and takes it away on
    /// odd ones. "turned" is the exception and adds 20 degrees each time. Two chains given the same
    /// rounds in the same order therefore keep the same pose.
    /// </summary>
    private static void Change(Chain chain, string change, int round)
    {
        float k = round % 2 == 0 ? 1f : -1f;
        switch (change)
        {
            case "points":
                // The outline's half side of 1.4 and the box's size of 2.8 are the same square, as
                // are 2 and 4; odd rounds restore the starting size.
                chain.Wall.GetComponent<EdgeCollider2D>()?.SetPoints(Square(round % 2 == 0 ? 1.4f : 2f));
                if (chain.Wall.GetComponent<BoxCollider2D>() is { } box)
                    box.size = round % 2 == 0 ? new Vector2(2.8f, 2.8f) : new Vector2(4f, 4f);
                break;
            case "moved":
                chain.Wall.Transform.LocalPosition += new Vector3(0.7f * k, 0.3f * k, 0f);
                break;
            case "turned":
                chain.Wall.Transform.LocalEulerZ += 20f;
                break;
            case "scaled":
                chain.Wall.Transform.LocalScale = round % 2 == 0 ? new Vector3(0.7f, 1.2f, 1f) : Vector3.One;
                break;
            default:
                chain.Holder.Transform.LocalPosition += new Vector3(-0.5f * k, 0.6f * k, 0f);
                break;
        }
    }

    // A 4 × 2 outline or box about the origin, asked about, changed so that it comes up to the point, asked again.
    public static TheoryData<string, string, float, float, bool> Approaches => new()
    {
        { "outline", "points", 0.9f, 0f, true },
        { "outline", "moved", 0.9f, 0f, true },
        { "outline", "turned", 0.9f, 0f, true },
        { "outline", "scaled", 0.9f, 0f, true },
        { "outline", "parent moved", 0.9f, 0f, true },
        { "outline holding", "points", 1.5f, 0f, false },
        { "outline holding", "moved", 1.5f, 0f, false },
        { "outline holding", "turned", 1.5f, 0f, false },
        { "outline holding", "scaled", 1.5f, 0f, false },
        { "outline holding", "parent moved", 1.5f, 0f, false },
        { "outline fitting", "points", 0.9f, 0f, false },
        { "outline fitting", "moved", 0.9f, 0f, false },
        { "outline fitting", "turned", 0.9f, 0f, false },
        { "outline fitting", "scaled", 0.9f, 0f, false },
        { "outline fitting", "parent moved", 0.9f, 0f, false },
        { "box", "points", 2.9f, 0f, true },
        { "box", "moved", 2.9f, 0f, true },
        { "box", "turned", 0f, 1.9f, true },
        { "box", "scaled", 2.9f, 0f, true },
        { "box", "parent moved", 2.9f, 0f, true },
    };

    /// <summary>
    /// The last column is the answer after the change, and the answer before it is always the
    /// opposite. For "outline" the ball at (0.9, 0) is first 1 from the nearest walls, clear of its
    /// radius of 0.3, then 0.1 from the side at x = 1. For "box" the ball at (2.9, 0) goes from 0.9
    /// away to 0.1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_shape_that_came_up_to_a_point_asked_about_before_is_met_there(string kind, string change, float x, float y, bool after)
    {
        var engine = new GameEngine();
        Chain chain = Build(engine);
        var at = new Vector2(x, y);
        Vector2[] rectangle = [new(-2f, -1f), new(2f, -1f), new(2f, 1f), new(-2f, 1f), new(-2f, -1f)];
        // Both questions go through this one delegate and so to the same collider, with the same
        // point and radius; only the shape differs between them.
        Func<bool> ask;
        if (kind == "box")
        {
            BoxCollider2D box = chain.Wall.AddComponent<BoxCollider2D>();
            box.size = new Vector2(4f, 2f);
            ask = () => box.OverlapsCircle(at, Radius);
        }
        else
        {
            EdgeCollider2D outline = chain.Wall.AddComponent<EdgeCollider2D>();
            outline.SetPoints(rectangle);
            ask = kind switch
            {
                "outline" => () => outline.OverlapsCircle(at, Radius),
                "outline holding" => () => outline.LoopContains(at),
                _ => () => outline.LoopHolds(at, Radius),
            };
        }
        // Besides checking the starting answer, this question is what gives the collider a
        // clearance to keep. Without it the second question would be a first one and prove
        // nothing.
        Assert.Equal(!after, ask());

        // Each brings the right-hand side in to x = 1 (the box's out to 2.8, or its top up to 2).
        bool isBox = kind == "box";
        switch (change)
        {
            case "points":
                chain.Wall.GetComponent<EdgeCollider2D>()?.SetPoints([new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f), new(-1f, -1f)]);
                if (chain.Wall.GetComponent<BoxCollider2D>() is { } box)
                    box.size = new Vector2(5.6f, 2f);
                break;
            case "moved":
                chain.Wall.Transform.LocalPosition = new Vector3(isBox ? 0.8f : -1f, 0f, 0f);
                break;
            case "turned":
                // A quarter turn swaps the 4 × 2 extents, so the sides come in to x = ±1 and the
                // top goes up to y = 2, which is why the turned box is asked about at (0, 1.9).
                chain.Wall.Transform.LocalEulerZ = 90f;
                break;
            case "scaled":
                chain.Wall.Transform.LocalScale = new Vector3(isBox ? 1.4f : 0.5f, 1f, 1f);
                break;
            default:
                chain.Holder.Transform.LocalPosition = new Vector3(isBox ? 0.8f : -1f, 0f, 0f);
                break;
        }

        // The point has not moved, so the collider can tell that its kept clearance is out of date
        // only from the change of points, size or pose.
        Assert.Equal(after, ask());
    }

    /// <summary>
    /// A ball wandering in small steps through and about a square of walls, the walls changed every few dozen
    /// steps, so that it is asked about many times from just outside what the last answer allowed.
    /// </summary>
    private static IEnumerable<(int Step, Vector2 At)> Walk(int steps)
    {
        // The fixed seed gives each test the same path, so a failure message naming a step can be
        // reproduced.
        var random = new Random(11);
        Vector2 p = Vector2.Zero;
        double angle = 0.3;
        for (int i = 0; i < steps; i++)
        {
            angle += (random.NextDouble() - 0.5) * 0.6;
            // Steps are 0.002 to 0.052 long, small against the radius of 0.3, so many questions in
            // a row fall within the clearance left by an earlier one, and some just past it.
            float length = (float)(0.002 + random.NextDouble() * 0.05);
            p += new Vector2(MathF.Cos((float)angle), MathF.Sin((float)angle)) * length;
            // The heading is reversed instead of the point being pulled back, so no step is longer
            // than the others near the rim.
            if (p.Length() > 3.2f)
                angle += Math.PI;
            yield return (i, p);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void An_outline_asked_again_answers_as_one_never_asked(string change)
    {
        var engine = new GameEngine();
        // Both chains get the same changes, but only the kept wall is questioned directly; the
        // fresh one just supplies pose and points to the walls that Asked makes.
        Chain kept = Build(engine), fresh = Build(engine);
        kept.Wall.AddComponent<EdgeCollider2D>().SetPoints(Square(2f));
        fresh.Wall.AddComponent<EdgeCollider2D>().SetPoints(Square(2f));
        EdgeCollider2D keptWall = kept.Wall.GetComponent<EdgeCollider2D>()!;
        EdgeCollider2D freshWall = fresh.Wall.GetComponent<EdgeCollider2D>()!;
        int met = 0, inside = 0, steps = 0;

        foreach ((int step, Vector2 at) in Walk(4000))
        {
            // The change comes before this step's questions, so the first question after it meets
            // a clearance measured on the old shape.
            if (step % ChangeEvery == ChangeEvery - 1)
            {
                Change(kept, change, step / ChangeEvery);
                Change(fresh, change, step / ChangeEvery);
            }
            // The three queries are asked at the same point one after another, so an answer of one
            // that disturbed what another relies on would show up as well.
            bool meets = Asked(freshWall, w => w.OverlapsCircle(at, Radius));
            Assert.True(meets == keptWall.OverlapsCircle(at, Radius), $"step {step} at {at}: the wall meets the ball {meets}");
            bool holds = Asked(freshWall, w => w.LoopContains(at));
            Assert.True(holds == keptWall.LoopContains(at), $"step {step} at {at}: the outline holds the ball {holds}");
            bool fits = Asked(freshWall, w => w.LoopHolds(at, Radius));
            Assert.True(fits == keptWall.LoopHolds(at, Radius), $"step {step} at {at}: the ball fits in the outline {fits}");
            met += meets ? 1 : 0;
            inside += holds ? 1 : 0;
            steps++;
        }
        // The walk met the walls, and spent time on both sides of them.
        Assert.InRange(met, 100, steps - 100);
        // At least 100 steps on each side are required, since a walk that stayed wholly inside or
        // outside would let a collider with a constant answer pass.
        Assert.InRange(inside, 100, steps - 100);
    }

    /// <summary>A wall made for one question, where <paramref name="like"/> stands and with its points: nothing kept to go by.</summary>
    private static bool Asked(EdgeCollider2D like, Func<EdgeCollider2D, bool> ask)
    {
        // The new object sits under the wall's own transform with no offset, turn or scale of its
        // own, so it takes over the full world pose, parents included. Only the points and the
        // transform of the wall are read; it is not asked anything here, so what it keeps is left
        // as it was.
        var asked = new GameObject(like.Owner.Engine, "asked");
        asked.Transform.SetParent(like.Transform, worldPositionStays: false);
        EdgeCollider2D wall = asked.AddComponent<EdgeCollider2D>();
        wall.SetPoints(like.Points);
        bool answer = ask(wall);
        // The walk asks three questions at each of 4000 steps; each wall is destroyed after its
        // one answer, so the next question gets a collider with no past.
        asked.Destroy();
        return answer;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_box_asked_again_answers_as_one_never_asked(string change)
    {
        var engine = new GameEngine();
        Chain kept = Build(engine), fresh = Build(engine);
        // Only the kept wall carries a box. On the fresh chain the "points" change finds no
        // collider and does nothing, and the size reaches the reference box from keptBox below.
        kept.Wall.AddComponent<BoxCollider2D>().size = new Vector2(4f, 4f);
        BoxCollider2D keptBox = kept.Wall.GetComponent<BoxCollider2D>()!;
        int met = 0, steps = 0;

        foreach ((int step, Vector2 at) in Walk(4000))
        {
            if (step % ChangeEvery == ChangeEvery - 1)
            {
                Change(kept, change, step / ChangeEvery);
                Change(fresh, change, step / ChangeEvery);
            }
            // A box made for this one question, where the kept one stands.
            var asked = new GameObject(engine, "asked");
            asked.Transform.SetParent(fresh.Wall.Transform, worldPositionStays: false);
            BoxCollider2D freshBox = asked.AddComponent<BoxCollider2D>();
            freshBox.size = keptBox.size;
            bool meets = freshBox.OverlapsCircle(at, Radius);
            asked.Destroy();
            Assert.True(meets == keptBox.OverlapsCircle(at, Radius), $"step {step} at {at}: the box meets the ball {meets}");
            met += meets ? 1 : 0;
            steps++;
        }
        Assert.InRange(met, 100, steps - 100);
    }

    // Shapes that change at every frame, as a cut line or a dragged, pulsing item does: what was kept of one frame's
    // shape is carried to the next, and must never answer what the shape itself would not.
    public static TheoryData<string> EveryFrame => new()
    {
        "line growing", "line turning its corner", "line reset for the next cut", "line growing on a moving object",
        "line drawn in to its head", "line growing on a stretched object", "line growing under a turned parent", "line losing a point", "line whose head is not a number for a while", "box dragged", "box pulsing while dragged", "box scaled past its first size", "box turning",
    };

    /// <summary>
    /// A vector of the given length at an angle in degrees, counterclockwise from the x axis.
    /// </summary>
    private static Vector2 Along(double degrees, double length) =>
        new((float)(Math.Cos(degrees * Math.PI / 180) * length), (float)(Math.Sin(degrees * Math.PI / 180) * length));

    /// <summary>
    /// Puts the shape in its state for the given frame. Poses and points are worked out from the
    /// frame number, not added to the last state, so skipping questions on a frame does not alter
    /// the shapes that follow. Only the collider that fits the kind is non-null: line for the
    /// "line" kinds, box for the others.
    /// </summary>
    private static void Shape(string kind, int frame, GameObject holder, EdgeCollider2D? line, BoxCollider2D? box)
    {
        var origin = new Vector2(-0.4f, 0.2f);
        // The length grows by 0.06 a frame, reaches 5 at frame 84, stays there and falls back to 0
        // at frame 150. At 0 the line's points coincide, so each round also passes through a line
        // without length.
        float grown = Math.Min(frame % 150 * 0.06f, 5f);
        switch (kind)
        {
            case "line growing":
                line!.SetPoints([origin, origin + Along(25, grown)]);
                break;
            case "line turning its corner":
                // For the first 25 frames only the first leg grows, to 1.5, and the last two
                // points coincide; after that the corner stands still and a second leg grows at
                // right angles to it.
                Vector2 corner = origin + Along(-10, Math.Min(grown, 1.5f));
                line!.SetPoints([origin, corner, corner + Along(80, Math.Max(0f, grown - 1.5f))]);
                break;
            case "line reset for the next cut":
                // Every 40 frames the line drops to zero length at another start and points 70
                // degrees further round. At frame 40 it jumps from 4.68 long to nothing at (0,
                // 0.4), a change far larger than the growth between frames.
                int cut = frame / 40;
                float length = frame % 40 * 0.12f;
                Vector2 from = new(cut % 3 * 0.5f - 0.5f, cut % 2 * 0.8f - 0.4f);
                line!.SetPoints([from, from + Along(cut * 70, length)]);
                break;
            case "line growing on a moving object":
                // Here pose and points change in the same frame, so allowing for only one of the
                // two movements would leave the kept clearance too large.
                holder.Transform.LocalPosition = new Vector3(MathF.Sin(frame * 0.05f), 0.3f * MathF.Cos(frame * 0.07f), 0f);
                line!.SetPoints([origin, origin + Along(30, grown)]);
                break;
            case "line drawn in to its head":
                Vector2 head = origin + Along(15, 3f);
                // The head stays put while the tail closes in on it, from 3 away to 0.1, so it is
                // the first point that moves and the line never shrinks to nothing.
                line!.SetPoints([head - Along(15, 3f - Math.Min(grown, 2.9f)), head]);
                break;
            case "line growing on a stretched object":
            case "line growing under a turned parent":
                // Set once: the pose stands while the points move, but the transforms stretch or turn their moves.
                if (frame == 0 && kind.EndsWith("object", StringComparison.Ordinal))
                    holder.Transform.GetChild(0).LocalScale = new Vector3(2.5f, 1.5f, 1f);
                else if (frame == 0)
                    holder.Transform.LocalEulerZ = 30f;
                // Under the stretch of 2.5 along x, a tip moving 0.024 a frame in local units
                // moves up to 0.06 in the world; a clearance reduced by the local distance alone
                // would be too large.
                line!.SetPoints([origin * 0.4f, origin * 0.4f + Along(-20, grown * 0.4f)]);
                break;
            case "line losing a point":
                Vector2 bend = origin + Along(60, 1.2f);
                // The list has three points for 15 frames and two for the next 15, so the points
                // of one frame cannot always be paired with those of the frame before.
                if (frame % 30 < 15)
                    line!.SetPoints([origin, bend, bend + Along(-30, 1.2f + frame % 15 * 0.05f)]);
                else
                    line!.SetPoints([origin, bend]);
                break;
            case "box pulsing while dragged":
                holder.Transform.LocalPosition = new Vector3(0.8f * MathF.Sin(frame * 0.03f), 0.5f * MathF.Sin(frame * 0.05f), 0f);
                // Each side swings between 0.4 and 1.6 at its own rate, so the box can grow
                // towards the ball while the holder carries it away, and the other way round.
                box!.size = new Vector2(1f + 0.6f * MathF.Sin(frame * 0.2f), 1f + 0.6f * MathF.Cos(frame * 0.13f));
                break;
            case "box scaled past its first size":
                // The scale climbs from 0.5 to about 3.5 over 200 frames and then drops back at
                // once, so the box both outgrows the size it was first asked at and shrinks
                // suddenly.
                float scale = 0.5f + frame % 200 * 0.015f;
                holder.Transform.LocalScale = new Vector3(scale, scale * 0.8f, 1f);
                break;
            case "line whose head is not a number for a while":
                // For 8 frames in 40 the head is NaN, then it returns at 1.64 from the origin. A
                // clearance spoiled by NaN must not survive into the frames where the line is
                // sound again.
                Vector2 end = frame % 40 < 8 ? new Vector2(float.NaN, 0f) : origin + Along(35, 1f + frame % 40 * 0.08f);
                line!.SetPoints([origin, end]);
                break;
            case "box dragged":
                holder.Transform.LocalPosition = new Vector3(1.2f * MathF.Sin(frame * 0.02f), 0.9f * MathF.Sin(frame * 0.03f), 0f);
                break;
            // The angle steps by 17 degrees at frames 9, 19, 29 and so on, each of which the test
            // skips because frame % 5 is 4.
            default:
                // Turned on a frame nobody asks about, then only moved: the turn must not be carried over.
                holder.Transform.LocalEulerZ = (frame + 1) / 10 * 17f;
                holder.Transform.LocalPosition = new Vector3(0.01f * frame % 1f, 0f, 0f);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(EveryFrame))]
    public void A_shape_changed_at_every_frame_answers_as_one_never_asked(string kind)
    {
        // One collider lives through all 3000 frames and is compared at each question with a new
        // one in the same state. Shape runs before the questions, so both are asked about the
        // current frame's shape.
        var engine = new GameEngine();
        Chain chain = Build(engine);
        GameObject holder = chain.Holder;
        bool isBox = kind.StartsWith("box", StringComparison.Ordinal);
        EdgeCollider2D? line = isBox ? null : chain.Wall.AddComponent<EdgeCollider2D>();
        BoxCollider2D? box = isBox ? chain.Wall.AddComponent<BoxCollider2D>() : null;
        var random = new Random(5);
        Vector2 ball = new(1.2f, 1.1f);
        int met = 0, frames = 0;

        for (int frame = 0; frame < 3000; frame++)
        {
            Shape(kind, frame, holder, line, box);
            // The ball moves up to 0.06 along each axis, about as fast as the shapes do, and the
            // clamp keeps it within 2.5 of the origin on each axis, where the shapes pass.
            ball += new Vector2((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5)) * 0.12f;
            ball = Vector2.Clamp(ball, new Vector2(-2.5f), new Vector2(2.5f));
            // Some frames go by unasked, the shape changing more than once between two questions; a point test
            // still looks at the box there, so that it is placed on a frame no clearance is kept at.
            if (frame % 5 == 4)
            {
                box?.OverlapPoint(ball);
                continue;
            }
            // As a step asks: first with the ball's reach over the step, then with its radius.
            foreach (double radius in (ReadOnlySpan<double>)[0.28, 0.15])
            {
                // The larger radius comes first, so the second question, at the same place with a
                // smaller one, can draw on what the first left behind; a miss at 0.28 must remain
                // a miss at 0.15, while a hit may turn into one.
                bool meets = line is not null ? Asked(line, w => w.OverlapsCircle(ball, radius)) : AskedBox(box!, ball, radius);
                bool kept = line is not null ? line.OverlapsCircle(ball, radius) : box!.OverlapsCircle(ball, radius);
                Assert.True(meets == kept, $"frame {frame}, ball at {ball}, radius {radius}: the shape meets the ball {meets}");
                met += meets ? 1 : 0;
            }
            // Only asked frames are counted: 2400 of the 3000, with two questions each, so the
            // hits must lie between 100 and 4700.
            frames++;
        }
        // The ball spent time both against the shape and clear of it.
        Assert.InRange(met, 100, 2 * frames - 100);
    }

    /// <summary>
    /// The box counterpart of Asked. The size and offset are copied because they belong to the
    /// collider; position, turn and scale come from hanging the new object under the old one's
    /// transform.
    /// </summary>
    private static bool AskedBox(BoxCollider2D like, Vector2 at, double radius)
    {
        var asked = new GameObject(like.Owner.Engine, "asked");
        asked.Transform.SetParent(like.Transform, worldPositionStays: false);
        BoxCollider2D box = asked.AddComponent<BoxCollider2D>();
        box.size = like.size;
        box.offset = like.offset;
        bool answer = box.OverlapsCircle(at, radius);
        asked.Destroy();
        return answer;
    }
}
