using System.Numerics;

namespace Sundra.Tests;

/// <summary>
/// Colliders keep how far their walls were from the last point asked about: a ball that creeps up to a wall, a
/// wall that moves or changes under a ball that stands, must still be told what a collider never asked would say.
/// </summary>
public sealed class KeptClearanceTests
{
    private const double Radius = 0.3;
    private const int ChangeEvery = 37;

    public static TheoryData<string> Changes => new() { "points", "moved", "turned", "scaled", "parent moved" };

    private sealed record Chain(GameObject Holder, GameObject Wall);

    private static Chain Build(GameEngine engine)
    {
        var holder = new GameObject(engine, "holder");
        var wall = new GameObject(engine, "wall");
        wall.Transform.SetParent(holder.Transform, worldPositionStays: false);
        return new Chain(holder, wall);
    }

    private static Vector2[] Square(float half) =>
        [new(-half, -half), new(half, -half), new(half, half), new(-half, half), new(-half, -half)];

    private static void Change(Chain chain, string change, int round)
    {
        float k = round % 2 == 0 ? 1f : -1f;
        switch (change)
        {
            case "points":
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

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_shape_that_came_up_to_a_point_asked_about_before_is_met_there(string kind, string change, float x, float y, bool after)
    {
        var engine = new GameEngine();
        Chain chain = Build(engine);
        var at = new Vector2(x, y);
        Vector2[] rectangle = [new(-2f, -1f), new(2f, -1f), new(2f, 1f), new(-2f, 1f), new(-2f, -1f)];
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
                chain.Wall.Transform.LocalEulerZ = 90f;
                break;
            case "scaled":
                chain.Wall.Transform.LocalScale = new Vector3(isBox ? 1.4f : 0.5f, 1f, 1f);
                break;
            default:
                chain.Holder.Transform.LocalPosition = new Vector3(isBox ? 0.8f : -1f, 0f, 0f);
                break;
        }

        Assert.Equal(after, ask());
    }

    /// <summary>
    /// A ball wandering in small steps through and about a square of walls, the walls changed every few dozen
    /// steps, so that it is asked about many times from just outside what the last answer allowed.
    /// </summary>
    private static IEnumerable<(int Step, Vector2 At)> Walk(int steps)
    {
        var random = new Random(11);
        Vector2 p = Vector2.Zero;
        double angle = 0.3;
        for (int i = 0; i < steps; i++)
        {
            angle += (random.NextDouble() - 0.5) * 0.6;
            float length = (float)(0.002 + random.NextDouble() * 0.05);
            p += new Vector2(MathF.Cos((float)angle), MathF.Sin((float)angle)) * length;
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
        Chain kept = Build(engine), fresh = Build(engine);
        kept.Wall.AddComponent<EdgeCollider2D>().SetPoints(Square(2f));
        fresh.Wall.AddComponent<EdgeCollider2D>().SetPoints(Square(2f));
        EdgeCollider2D keptWall = kept.Wall.GetComponent<EdgeCollider2D>()!;
        EdgeCollider2D freshWall = fresh.Wall.GetComponent<EdgeCollider2D>()!;
        int met = 0, inside = 0, steps = 0;

        foreach ((int step, Vector2 at) in Walk(4000))
        {
            if (step % ChangeEvery == ChangeEvery - 1)
            {
                Change(kept, change, step / ChangeEvery);
                Change(fresh, change, step / ChangeEvery);
            }
            // Its points set again, the fresh wall has nothing kept to go by.
            freshWall.SetPoints([.. freshWall.Points]);
            bool meets = freshWall.OverlapsCircle(at, Radius);
            Assert.True(meets == keptWall.OverlapsCircle(at, Radius), $"step {step} at {at}: the wall meets the ball {meets}");
            freshWall.SetPoints([.. freshWall.Points]);
            bool holds = freshWall.LoopContains(at);
            Assert.True(holds == keptWall.LoopContains(at), $"step {step} at {at}: the outline holds the ball {holds}");
            freshWall.SetPoints([.. freshWall.Points]);
            bool fits = freshWall.LoopHolds(at, Radius);
            Assert.True(fits == keptWall.LoopHolds(at, Radius), $"step {step} at {at}: the ball fits in the outline {fits}");
            met += meets ? 1 : 0;
            inside += holds ? 1 : 0;
            steps++;
        }
        // The walk met the walls, and spent time on both sides of them.
        Assert.InRange(met, 100, steps - 100);
        Assert.InRange(inside, 100, steps - 100);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_box_asked_again_answers_as_one_never_asked(string change)
    {
        var engine = new GameEngine();
        Chain kept = Build(engine), fresh = Build(engine);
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
}
