/*
 * Checks that values kept between reads do not go stale: world poses, collider shapes and
 * component lookups. The pose test builds the same hierarchy twice, reads one before a change and
 * the other only after it, and expects equal results. The other tests follow the same pattern by
 * hand: ask once, so that an answer may be kept, change something, then ask again.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>
/// A child's world pose is kept between reads: after any change along its line of parents it must read as the same
/// hierarchy built afresh does.
/// </summary>
public sealed class TransformPoseTests
{
    /// <summary>
    /// Leaf hangs under Middle and Middle under Top; Other is a separate root that serves as a new
    /// parent.
    /// </summary>
    private sealed record Chain(Transform Top, Transform Middle, Transform Leaf, Transform Other);

    /// <summary>
    /// Gives the same local values each time, which is what makes two chains comparable. Turns are
    /// mixed with uneven scales, so a parent's change reaches the leaf's position, angle and scale
    /// in different ways.
    /// </summary>
    private static Chain Build(GameEngine engine)
    {
        Transform top = new GameObject(engine, "top").Transform;
        Transform middle = new GameObject(engine, "middle").Transform;
        Transform leaf = new GameObject(engine, "leaf").Transform;
        Transform other = new GameObject(engine, "other").Transform;
        middle.SetParent(top, worldPositionStays: false);
        leaf.SetParent(middle, worldPositionStays: false);
        top.LocalPosition = new Vector3(1f, 2f, 0f);
        top.LocalEulerZ = 30f;
        middle.LocalPosition = new Vector3(0.5f, -1f, 0f);
        middle.LocalScale = new Vector3(2f, 1.5f, 1f);
        leaf.LocalPosition = new Vector3(0.25f, 0.75f, 0f);
        leaf.LocalEulerZ = 10f;
        other.LocalPosition = new Vector3(-3f, 4f, 0f);
        other.LocalEulerZ = 90f;
        return new Chain(top, middle, leaf, other);
    }

    /// <summary>
    /// Each name needs a case of the same spelling in Change; a name without one would change
    /// nothing, and the comparison would hold without testing anything.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "top moves", "top turns", "top grows", "middle moves", "middle turns", "middle grows", "leaf moves",
        "leaf turns", "leaf moves to other", "middle moves to other", "leaf set in world", "middle set in world",
    };

    private static void Change(Chain c, string change)
    {
        switch (change)
        {
            case "top moves": c.Top.LocalPosition += new Vector3(0.5f, 0.25f, 0f); break;
            case "top turns": c.Top.LocalEulerZ = 75f; break;
            case "top grows": c.Top.LocalScale = new Vector3(1.25f, 0.5f, 1f); break;
            case "middle moves": c.Middle.LocalPosition = new Vector3(-2f, 1f, 0f); break;
            case "middle turns": c.Middle.LocalEulerZ = -40f; break;
            case "middle grows": c.Middle.LocalScale = new Vector3(0.5f, 3f, 1f); break;
            case "leaf moves": c.Leaf.LocalPosition = new Vector3(1f, 1f, 0f); break;
            case "leaf turns": c.Leaf.LocalEulerZ = 200f; break;
            // Local values stay as they are, so the leaf's world pose jumps to follow the new
            // parent.
            case "leaf moves to other": c.Leaf.SetParent(c.Other, worldPositionStays: false); break;
            case "middle moves to other": c.Middle.SetParent(c.Other, worldPositionStays: false); break;
            // Setting a world position has to be turned into a local one through the parents'
            // pose, so a stale parent would show here as well.
            case "leaf set in world": c.Leaf.Position = new Vector3(5f, -5f, 0f); break;
            case "middle set in world": c.Middle.EulerZ = 15f; break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_pose_read_before_a_change_along_its_parents_reads_as_built_afresh_after_it(string change)
    {
        Chain kept = Build(new GameEngine());
        // Read (and keep) every world pose before the change.
        foreach (Transform t in new[] { kept.Top, kept.Middle, kept.Leaf, kept.Other })
            _ = (t.Position, t.EulerZ, t.LossyScale);
        Change(kept, change);

        // This chain gets its change before the test reads any pose from it, so it has no earlier
        // reading to fall back on.
        Chain fresh = Build(new GameEngine());
        Change(fresh, change);

        // Exact equality is meant: both chains hold the same local values and should go through
        // the same arithmetic.
        Assert.Equal(fresh.Leaf.Position, kept.Leaf.Position);
        Assert.Equal(fresh.Leaf.EulerZ, kept.Leaf.EulerZ);
        Assert.Equal(fresh.Leaf.LossyScale, kept.Leaf.LossyScale);
        Assert.Equal(fresh.Middle.Position, kept.Middle.Position);
        // Maps a point one unit along the leaf's own x axis, which brings position, turn and scale
        // together in one result.
        Assert.Equal(fresh.Leaf.TransformPoint(Vector3.UnitX), kept.Leaf.TransformPoint(Vector3.UnitX));
    }

    [Fact]
    public void A_wall_under_a_moved_parent_is_met_where_it_now_stands()
    {
        var engine = new GameEngine();
        var holder = new GameObject(engine, "holder");
        var wallObject = new GameObject(engine, "wall");
        wallObject.Transform.SetParent(holder.Transform, worldPositionStays: false);
        EdgeCollider2D wall = wallObject.AddComponent<EdgeCollider2D>();
        wall.SetPoints([new Vector2(-1f, 0f), new Vector2(1f, 0f)]);
        var boxObject = new GameObject(engine, "box");
        boxObject.Transform.SetParent(holder.Transform, worldPositionStays: false);
        BoxCollider2D box = boxObject.AddComponent<BoxCollider2D>();
        // The circle's centre is 0.2 from the wall and its radius is 0.3, so they meet. Asking
        // before the move gives both colliders the chance to keep their old place.
        Assert.True(wall.OverlapsCircle(new Vector2(0f, 0.2f), 0.3));
        Assert.True(box.OverlapPoint(new Vector2(0.4f, 0.4f)));

        holder.Transform.LocalPosition = new Vector3(0f, 5f, 0f);

        // The wall now lies at y = 5, which is 4.8 from the old circle but again 0.2 from one
        // centred at 5.2.
        Assert.False(wall.OverlapsCircle(new Vector2(0f, 0.2f), 0.3));
        Assert.True(wall.OverlapsCircle(new Vector2(0f, 5.2f), 0.3));
        Assert.False(box.OverlapPoint(new Vector2(0.4f, 0.4f)));
        Assert.True(box.OverlapPoint(new Vector2(0.4f, 5.4f)));
    }

    [Fact]
    public void A_kept_lookup_finds_a_component_added_later_and_lets_go_of_a_destroyed_one()
    {
        var engine = new GameEngine();
        var obj = new GameObject(engine, "line");
        var lookup = new ComponentLookup<EdgeCollider2D>();
        // Finding nothing must not be kept as a lasting answer, or the edge added next would be
        // missed.
        Assert.Null(lookup.Of(obj));

        EdgeCollider2D edge = obj.AddComponent<EdgeCollider2D>();
        Assert.Same(edge, lookup.Of(obj));

        var another = new GameObject(engine, "another");
        EdgeCollider2D other = another.AddComponent<EdgeCollider2D>();
        // The same lookup is asked about a second object, so its answer has to depend on the
        // object and not just on the last find.
        Assert.Same(other, lookup.Of(another));

        another.Destroy();
        Assert.Null(lookup.Of(another));
    }
}
