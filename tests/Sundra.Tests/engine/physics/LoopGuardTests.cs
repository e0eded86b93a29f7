using System.Numerics;
using static Sundra.Tests.PhysicsScene;

namespace Sundra.Tests;

/// <summary>
/// Where the guard puts a ball that left its field or came too close to a wall: the nearest place it fits, checked
/// against a search of a fine grid of places.
/// </summary>
public sealed class LoopGuardTests
{
    private static readonly Vector2[] Square = [new(0f, 0f), new(4f, 0f), new(4f, 4f), new(0f, 4f)];

    // A 4 × 4 square without its top-right 2 × 2 quarter: the corner at (2, 2) points into the field.
    private static readonly Vector2[] Notched = [new(0f, 0f), new(4f, 0f), new(4f, 2f), new(2f, 2f), new(2f, 4f), new(0f, 4f)];

    // A long thin wedge, its tip at the origin, 15 degrees wide.
    private static readonly Vector2[] Wedge = [new(0f, 0f), new(6f, -0.79f), new(6f, 0.79f)];

    // Narrower than the ball: 0.2 across for a radius of 0.15.
    private static readonly Vector2[] Corridor = [new(-3f, -0.1f), new(3f, -0.1f), new(3f, 0.1f), new(-3f, 0.1f)];

    // Two rooms joined by a neck 0.4 high, narrower than a ball of radius 0.5.
    private static readonly Vector2[] Neck =
    [
        new(0f, 0f), new(3f, 0f), new(3f, 1.8f), new(5f, 1.8f), new(5f, 0f), new(8f, 0f), new(8f, 4f), new(5f, 4f),
        new(5f, 2.2f), new(3f, 2.2f), new(3f, 4f), new(0f, 4f),
    ];

    // A room with a block hanging from its top to 0.8 above the floor, too low for a ball of radius 0.5 to pass.
    private static readonly Vector2[] Overhang =
    [
        new(0f, 0f), new(6f, 0f), new(6f, 4f), new(4f, 4f), new(4f, 0.8f), new(2f, 0.8f), new(2f, 4f), new(0f, 4f),
    ];

    public static TheoryData<string, Vector2, float, Vector2> Cases => new()
    {
        // Outside a wall, and too close to one: straight back in to the radius.
        { "square", new Vector2(5f, 2f), 0.5f, new Vector2(3.5f, 2f) },
        { "square", new Vector2(2f, 0.2f), 0.5f, new Vector2(2f, 0.5f) },
        // In a corner: out along both walls at once.
        { "square", new Vector2(0.1f, 0.3f), 0.5f, new Vector2(0.5f, 0.5f) },
        { "square", new Vector2(-1f, 5f), 0.5f, new Vector2(0.5f, 3.5f) },
        // Near the corner that points in: out round it, not to either of its walls' lines.
        { "notched", new Vector2(1.8f, 1.7f), 0.5f, new Vector2(2f, 2f) + Vector2.Normalize(new Vector2(-0.2f, -0.3f)) * 0.5f },
        // In the notch, outside the field: back in across the nearer of its walls.
        { "notched", new Vector2(2.3f, 2.4f), 0.5f, new Vector2(1.5f, 2.4f) },
        { "notched", new Vector2(3f, 1.8f), 0.5f, new Vector2(3f, 1.5f) },
        { "notched", new Vector2(1.8f, 3.2f), 0.5f, new Vector2(1.5f, 3.2f) },
        // Deep in the wedge's tip: where the two walls, moved in by the radius, meet.
        { "wedge", new Vector2(0.5f, 0f), 0.15f, new Vector2(0.15f / MathF.Sin(MathF.Atan2(0.79f, 6f)), 0f) },
        { "wedge", new Vector2(3f, 0.5f), 0.15f, new Vector2(float.NaN, float.NaN) },
        // Nowhere wide enough for the ball: the clearest line there is.
        { "corridor", new Vector2(0f, 0.09f), 0.15f, new Vector2(0f, 0.1f - 0.075f) },
        // In the neck: out of its nearer end, where the clearances round its two corners meet.
        { "neck", new Vector2(3.9f, 2f), 0.5f, new Vector2(3f - MathF.Sqrt(0.21f), 2f) },
        { "neck", new Vector2(4.1f, 2f), 0.5f, new Vector2(5f + MathF.Sqrt(0.21f), 2f) },
        // Under the block: out past its nearer corner, where the clearance round it meets the floor's.
        { "overhang", new Vector2(3.5f, 0.4f), 0.5f, new Vector2(4.4f, 0.5f) },
        { "overhang", new Vector2(2.5f, 0.4f), 0.5f, new Vector2(1.6f, 0.5f) },
    };

    // The same, the fields and the balls turned by 30 degrees: walls at any slope.
    public static TheoryData<string, Vector2, float, Vector2> TurnedCases
    {
        get
        {
            var turned = new TheoryData<string, Vector2, float, Vector2>();
            foreach (object[] row in Cases)
                turned.Add("turned " + (string)row[0], Turned((Vector2)row[1]), (float)row[2], Turned((Vector2)row[3]));
            return turned;
        }
    }

    private static Vector2 Turned(Vector2 p) => Vector2.Transform(p, Matrix3x2.CreateRotation(MathF.PI / 6f));

    [Theory]
    [MemberData(nameof(Cases))]
    [MemberData(nameof(TurnedCases))]
    public void A_ball_out_of_place_goes_to_the_nearest_place_it_fits(string field, Vector2 centre, float radius, Vector2 expected)
    {
        Vector2[] loop = Field(field);
        var guard = new LoopGuard();
        guard.Add(loop);

        Assert.True(guard.NeedsMove(centre, radius, out Vector2 to));

        // Where no place is clear by the radius, the guard halves the clearance it asks for until one is.
        float clearance = radius;
        while (DistanceToOutline(loop, to) < clearance * (1f - 1e-4f))
        {
            Assert.False(AnyFits(loop, centre, 4f, clearance), $"put at {to}, though the ball fits {clearance} clear of the walls");
            clearance *= 0.5f;
        }
        Assert.True(Inside(loop, to), $"put at {to}, outside the field");
        Assert.True(DistanceToOutline(loop, to) >= clearance * (1f - 1e-4f), $"put at {to}, {DistanceToOutline(loop, to)} from a wall");
        float moved = Vector2.Distance(centre, to);
        Assert.False(AnyFits(loop, centre, moved - 2f * Step, clearance), $"put at {to}, {moved} away, but a nearer place fits");
        if (!float.IsNaN(expected.X))
            Assert.True(Vector2.Distance(expected, to) < 1e-3f, $"put at {to}, not {expected}");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.51f, 3.49f)]
    [InlineData(1f, 1.49f)]
    public void A_ball_clear_of_every_wall_stays_where_it_is(float x, float y)
    {
        var guard = new LoopGuard();
        guard.Add(Notched);

        Assert.False(guard.NeedsMove(new Vector2(x, y), 0.5f, out Vector2 to));
        Assert.Equal(new Vector2(x, y), to);
    }

    [Fact]
    public void A_ball_inside_two_fields_goes_to_the_nearest_place_inside_both()
    {
        var guard = new LoopGuard();
        guard.Add(Square);
        // Another field over the square's right part: the ball must fit in the overlap, x from 2 to 4.
        Vector2[] right = [new(2f, -1f), new(6f, -1f), new(6f, 5f), new(2f, 5f)];
        guard.Add(right);

        Assert.True(guard.NeedsMove(new Vector2(1f, 2f), 0.5f, out Vector2 to));

        Assert.True(Vector2.Distance(new Vector2(2.5f, 2f), to) < 1e-3f, $"put at {to}");
    }

    [Fact]
    public void A_move_off_a_wall_turns_the_velocity_into_the_wall_round_by_the_bounciness()
    {
        var velocity = new Vector2(3f, -4f);

        Vector2 reflected = LoopGuard.Bounce(velocity, new Vector2(1f, 0.1f), new Vector2(1f, 0.5f), 1.0, out Vector2 normal);
        Vector2 stopped = LoopGuard.Bounce(velocity, new Vector2(1f, 0.1f), new Vector2(1f, 0.5f), 0.0, out _);
        Vector2 away = LoopGuard.Bounce(new Vector2(3f, 4f), new Vector2(1f, 0.1f), new Vector2(1f, 0.5f), 1.0, out Vector2 none);

        Assert.Equal(new Vector2(3f, 4f), reflected);
        Assert.Equal(Vector2.UnitY, normal);
        Assert.Equal(new Vector2(3f, 0f), stopped);
        Assert.Equal(new Vector2(3f, 4f), away);
        Assert.Equal(Vector2.Zero, none);
    }

    private static Vector2[] Field(string name) => name switch
    {
        "square" => Square,
        "notched" => Notched,
        "wedge" => Wedge,
        "neck" => Neck,
        "overhang" => Overhang,
        "corridor" => Corridor,
        _ => [.. Field(name["turned ".Length..]).Select(Turned)],
    };

    private const float Step = 5e-3f;

    /// <summary>Whether a point of a fine grid within <paramref name="within"/> of the centre is inside and at least the clearance from every wall.</summary>
    private static bool AnyFits(Vector2[] loop, Vector2 centre, float within, float clearance)
    {
        int reach = (int)(within / Step);
        for (int i = -reach; i <= reach; i++)
        {
            for (int j = -reach; j <= reach; j++)
            {
                var p = new Vector2(centre.X + i * Step, centre.Y + j * Step);
                if (Vector2.Distance(centre, p) <= within && Inside(loop, p) && DistanceToOutline(loop, p) >= clearance)
                    return true;
            }
        }
        return false;
    }
}
