/*
 * Checks that a ball bouncing in a closed outline stays inside it, keeps its radius clear of the
 * walls where there is room, and holds its speed. The tests build a field and a ball with the
 * PhysicsScene helpers, step the engine frame by frame and measure the ball against the same
 * polygon with plain geometry that does not go through the engine. Fixed cases cover a narrow
 * channel, an outline changed under the ball, corridors thinner than the ball and the reporting of
 * bounces. The property test runs generated rooms: GapFields makes a GapField, and its Outline
 * gives the polygon.
 */
using System.Globalization;
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using static Sundra.Tests.PhysicsScene;

namespace Sundra.Tests;

/// <summary>A ball against gaps narrower and wider than itself: it never squeezes in, never leaves, never slows.</summary>
public sealed class NarrowGapTests
{
    private const float Radius = 0.15f;

    // A cut left this field: a room below and a channel 0.29 wide (the ball is 0.3 across) going up from it.
    private static readonly Vector2[] ChannelField =
    [
        new(-0.2316f, 6f), new(-0.2316f, -5f), new(-3.627f, -5f), new(-3.627f, -3.2167f), new(-0.5231f, -3.2167f),
        new(-0.5231f, 6f),
    ];

    /// <summary>
    /// Height of the room's ceiling, where the channel begins. When the ball touches both the right
    /// wall and the corner left of the channel, that corner is 0.1415 to the side of its centre and
    /// 0.15 away from it, so the centre is still about 0.05 below this line. A centre at or above
    /// it means the ball was squeezed in.
    /// </summary>
    private const float ChannelMouth = -3.2167f;

    [Theory]
    [InlineData(-2.7390814f, -4.181943f, 5.1606164f, false)]
    [InlineData(-0.6563215f, -4.5888996f, 4.5303397f, false)]
    [InlineData(-3.21249f, -4.079849f, 5.395645f, false)]
    [InlineData(-2.4330807f, -3.8459926f, 0.83714575f, false)]
    [InlineData(-2.7390814f, -4.181943f, 5.1606164f, true)]
    [InlineData(-0.6563215f, -4.5888996f, 4.5303397f, true)]
    [InlineData(-3.21249f, -4.079849f, 5.395645f, true)]
    [InlineData(-2.4330807f, -3.8459926f, 0.83714575f, true)]
    public void Ball_bounces_off_the_mouth_of_a_channel_narrower_than_itself(float x, float y, float angle, bool movedIn)
    {
        var engine = new GameEngine();
        Boundary(engine, ChannelField, bounciness: 1f);
        const float Speed = 5f;
        // Or it starts in another field and the game moves it into this one.
        Vector2[] elsewhere = [new(10f, -2f), new(14f, -2f), new(14f, 2f), new(10f, 2f)];
        Boundary(engine, elsewhere, bounciness: 1f);
        Vector2 start = movedIn ? new Vector2(12f, 0f) : new Vector2(x, y);
        Rigidbody2D ball = Ball(engine, start, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Speed, Radius);
        if (movedIn)
        {
            // Ten frames of 1/60 s carry the ball 0.83, less than the 1.85 its centre can travel
            // before touching a wall of the square, so it arrives in the channel field still on
            // its launch heading.
            Run(engine, 10);
            ball.Transform.Position = new Vector3(x, y, 0f);
        }

        for (int frame = 0; frame < 3000; frame++)
        {
            engine.RunFrame();
            Vector2 p = ball.Transform.Position2;
            Assert.True(Inside(ChannelField, p), $"frame {frame}: ball at {p} is outside the field");
            Assert.True(p.Y < ChannelMouth, $"frame {frame}: ball at {p} got into the channel");
            // The distance is taken from the centre, so a ball just touching a wall measures one
            // radius; the 0.1 % allowance, 0.00015, takes up rounding.
            Assert.True(DistanceToOutline(ChannelField, p) >= Radius * 0.999f, $"frame {frame}: ball at {p} is in a wall");
            Assert.Equal(Speed, ball.Velocity.Length(), 3);
        }
    }

    [Fact]
    public void Ball_put_outside_a_new_outline_is_brought_back_inside_it()
    {
        // A new field that no longer holds the ball: it comes back in at the nearest place it fits.
        var engine = new GameEngine();
        EdgeCollider2D boundary = Boundary(engine, Rectangle, bounciness: 1f);
        Rigidbody2D ball = Ball(engine, new Vector2(3f, 0f), new Vector2(4f, 0.5f), Radius);
        // After this frame the ball is at about x = 3.07, well outside the wall that the new
        // outline puts at x = 1.
        engine.RunFrame();

        Vector2[] smaller = [new(-4.5f, -6f), new(1f, -6f), new(1f, 6f), new(-4.5f, 6f)];
        boundary.SetPoints(Closed(smaller));
        engine.RunFrame();

        Vector2 p = ball.Transform.Position2;
        // Touching the new wall, the centre is at 0.85. The range reaches one frame's travel,
        // 4/60, further in, because the ball may already have moved off the wall within the same
        // frame.
        Assert.InRange(p.X, 1f - Radius - 4f / 60f, 1f - Radius + 1e-4f);
        Assert.True(ball.Velocity.X < 0f, $"velocity {ball.Velocity}");
        Assert.Equal(new Vector2(4f, 0.5f).Length(), ball.Velocity.Length(), 4);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(-4f, false)]
    public void Ball_brought_back_inside_is_heard_bouncing_only_when_it_was_heading_into_the_wall(float vx, bool heard)
    {
        var engine = new GameEngine();
        EdgeCollider2D boundary = Boundary(engine, Rectangle, bounciness: 1f);
        Rigidbody2D ball = Ball(engine, new Vector2(3f, 0f), new Vector2(vx, 0.5f), Radius);
        engine.RunFrame();
        var bounces = new List<(Vector2 At, Vector2 Normal)>();
        // Subscribed after the first frame, so the list holds only what the change of outline
        // brings about.
        ball.Bounced += (at, normal) => bounces.Add((at, normal));

        Vector2[] smaller = [new(-4.5f, -6f), new(1f, -6f), new(1f, 6f), new(-4.5f, 6f)];
        boundary.SetPoints(Closed(smaller));
        engine.RunFrame();

        // Heading left, the ball is already moving away from the wall it is put back behind, so
        // its velocity needs no turn and nothing is reported.
        if (!heard)
        {
            Assert.Empty(bounces);
            return;
        }
        (Vector2 at, Vector2 normal) = Assert.Single(bounces);
        // The contact is reported on the wall itself, level with the ball, and the normal points
        // from the wall into the field.
        Assert.Equal(1f, at.X, 4);
        Assert.Equal(ball.Transform.Position.Y, at.Y, 4);
        Assert.Equal(-1f, normal.X, 4);
        Assert.Equal(0f, normal.Y, 4);
    }

    [Fact]
    public void Ball_in_a_field_narrower_than_itself_stays_inside_as_clear_as_it_can_at_its_speed()
    {
        // Nowhere is there room for the ball: it runs along the middle of the corridor instead of leaving it.
        Vector2[] corridor = [new(-3f, -0.1f), new(3f, -0.1f), new(3f, 0.1f), new(-3f, 0.1f)];
        var engine = new GameEngine();
        Boundary(engine, corridor, bounciness: 1f);
        Rigidbody2D ball = Ball(engine, Vector2.Zero, new Vector2(4f, 3f), Radius);

        float low = 0f, high = 0f;
        for (int frame = 0; frame < 1200; frame++)
        {
            engine.RunFrame();
            Vector2 p = ball.Transform.Position2;
            Assert.True(Inside(corridor, p), $"frame {frame}: ball at {p} is outside the field");
            // The corridor is 0.2 high, so 0.1 from both walls is the best clearance there is and
            // the full radius of 0.15 cannot be asked for. The limit of 0.07 lets the ball stray
            // 0.03 from the middle line.
            Assert.True(DistanceToOutline(corridor, p) >= 0.07f, $"frame {frame}: ball at {p} is in a wall");
            Assert.Equal(5f, ball.Velocity.Length(), 3);
            low = MathF.Min(low, p.X);
            high = MathF.Max(high, p.X);
        }
        // The corridor is 6 long; without this check a ball that kept its velocity but never got
        // anywhere would pass.
        Assert.True(high - low > 4f, $"the ball kept to x {low}..{high}");
    }

    [Theory]
    [InlineData(4f, 3f, 0f)]
    [InlineData(1f, 3f, 0f)]
    [InlineData(-0.2f, 5f, 0f)]
    [InlineData(2f, -2f, 0f)]
    [InlineData(4f, 3f, 30f)]
    [InlineData(-0.2f, 5f, 30f)]
    [InlineData(2f, -2f, 30f)]
    public void Ball_pressed_between_walls_closer_than_itself_runs_along_them_at_its_speed(float vx, float vy, float degrees)
    {
        // However steeply it was launched, it neither creeps along at what is left of its speed nor stops; the
        // corridor and the launch are turned together.
        Matrix3x2 turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        Vector2[] corridor = [.. new Vector2[] { new(-3f, -0.1f), new(3f, -0.1f), new(3f, 0.1f), new(-3f, 0.1f) }.Select(p => Vector2.Transform(p, turn))];
        // Velocity is split into a part along this unit vector and a part across it, so the same
        // limits serve the level and the turned corridor.
        Vector2 along = Vector2.TransformNormal(Vector2.UnitX, turn);
        var engine = new GameEngine();
        Boundary(engine, corridor, bounciness: 1f);
        float speed = new Vector2(vx, vy).Length();
        Rigidbody2D ball = Ball(engine, Vector2.Zero, Vector2.TransformNormal(new Vector2(vx, vy), turn), Radius);

        // The ball starts with its launch velocity, and only a step of the engine can turn that
        // along the corridor, so one frame runs before the first check.
        engine.RunFrame();
        float reached = 0f;
        // By the last check of direction 20 frames have run, about 1.67 at the highest speed of 5,
        // so the ball cannot yet have turned back at an end 3 away. The whole loop lasts two
        // seconds, which leaves the slowest launch ample time for the distance asked for below.
        for (int frame = 0; frame < 120; frame++)
        {
            Vector2 v = ball.Velocity;
            float forward = Vector2.Dot(v, along), across = Vector2.Dot(v, new Vector2(-along.Y, along.X));
            Assert.True(MathF.Abs(across) < 1e-3f && MathF.Abs(MathF.Abs(forward) - speed) < 1e-3f, $"frame {frame}: velocity {v}");
            // The way the launch leant, until it could have reached an end of the corridor.
            if (frame < 20)
                Assert.True(MathF.Sign(forward) == MathF.Sign(vx), $"frame {frame}: velocity {v}");
            engine.RunFrame();
            reached = MathF.Max(reached, MathF.Abs(Vector2.Dot(ball.Transform.Position2, along)));
        }
        // Half a second's run at its speed, or to the corridor's end.
        Assert.True(reached > MathF.Min(2.5f, speed * 0.5f), $"the ball got {reached} from where it started");
    }

    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(0f, 6f)]
    [InlineData(0f, 30f)]
    public void Every_bounce_is_reported_once(float vx, float vy)
    {
        // However the turn comes about (the contact or the guard), a bounce is heard once.
        var engine = new GameEngine();
        Boundary(engine, Rectangle, bounciness: 1f);
        Rigidbody2D ball = Ball(engine, new Vector2(0.3f, -0.7f), new Vector2(vx, vy), Radius);
        int reported = 0;
        ball.Bounced += (_, _) => reported++;

        int turns = 0;
        Vector2 before = ball.Velocity;
        for (int frame = 0; frame < 1200; frame++)
        {
            engine.RunFrame();
            // Comparing exactly works only while the velocity stays the same to the last bit
            // between bounces. Two bounces cannot fall in one frame and count as one turn: a frame
            // moves the ball 0.5 at most, and it has at least 8.7 of free way between opposite
            // walls.
            if (ball.Velocity != before)
                turns++;
            before = ball.Velocity;
        }
        // Guards against passing with no turns and no reports. At 6 units a second 1200 frames
        // cover 120 units, about ten crossings even of the longer way of 11.7.
        Assert.True(turns > 5, $"{turns} turns");
        Assert.Equal(turns, reported);
    }

    /// <summary>
    /// A rectangular room with pockets on its sides (dead-end channels and shallow notches, some narrower than
    /// the ball, some wider), one of which may open into a second room; walked either way round.
    /// </summary>
    /// <summary>A pocket in one of three slots along a side; a flush one at an end slot continues the next wall.</summary>
    public sealed record Pocket(int Side, int Slot, float Width, float Depth, bool Flush);

    /// <summary>
    /// A RoomWidth of 0 stands for no second room. StartX and StartY are not coordinates but
    /// fractions from 0 to 1 of the space in the main room where the ball fits; Angle is in
    /// radians.
    /// </summary>
    public sealed record GapField(float Width, float Height, Pocket[] Pockets, float RoomWidth, float RoomHeight,
        bool Reversed, float StartX, float StartY, float Angle, float Speed)
    {
        /// <summary>
        /// The text a record makes by itself would show the array only as its type name, so each
        /// pocket is written out, for example "0/2 flush w0.3 d1.5" for side 0, slot 2. The
        /// invariant culture keeps the decimal point whatever the machine's settings.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"room {Width}x{Height}, second room {RoomWidth}x{RoomHeight}, reversed {Reversed}, start {StartX}/{StartY}, " +
            $"angle {Angle}, speed {Speed}, pockets [{string.Join(" ", Pockets.Select(p => $"{p.Side}/{p.Slot}{(p.Flush ? " flush" : "")} w{p.Width} d{p.Depth}"))}]");

        /// <summary>
        /// Walks the four sides from (0, 0) along the bottom first, adding each side's starting
        /// corner and then the detour round each of its pockets in slot order. The result does not
        /// repeat the first point, which is what Boundary, Inside and DistanceToOutline work with.
        /// </summary>
        public Vector2[] Outline()
        {
            const int Slots = 3;
            var points = new List<Vector2>();
            Vector2[] corners = [new(0f, 0f), new(Width, 0f), new(Width, Height), new(0f, Height)];
            // The second room sits at the end of the first pocket, the only one on its side.
            Pocket? roomPocket = RoomWidth > 0f ? Pockets[0] : null;
            for (int side = 0; side < 4; side++)
            {
                Vector2 a = corners[side], b = corners[(side + 1) % 4];
                float length = Vector2.Distance(a, b);
                Vector2 along = (b - a) / length;
                // Points out of the room because the corners run counter-clockwise: along the
                // bottom, (1, 0) gives (0, -1).
                var outward = new Vector2(along.Y, -along.X);
                points.Add(a);
                for (int slot = 0; slot < Slots; slot++)
                {
                    // The side with the second room keeps only the pocket that leads there, since
                    // others would run into the room. Elsewhere, when two pockets share a side and
                    // slot, the first one counts.
                    Pocket? pocket = roomPocket?.Side == side
                        ? (roomPocket.Slot == slot ? roomPocket : null)
                        : Pockets.FirstOrDefault(p => p.Side == side && p.Slot == slot);
                    if (pocket is null)
                        continue;
                    float w = pocket.Width, d = pocket.Depth;
                    // Centres the pocket in its slot: on a side 3 long, slot 1 with a width of 0.3
                    // starts at 1.5 - 0.15 = 1.35.
                    float u = (slot + 0.5f) * length / Slots - w / 2f;
                    bool fromCorner = pocket.Flush && slot == 0, toCorner = pocket.Flush && slot == Slots - 1;
                    if (fromCorner)
                        u = 0f;
                    else if (toCorner)
                        u = length - w;
                    Vector2 At(float uu, float vv) => a + along * uu + outward * vv;
                    // A flush pocket starts at the side's own corner, which is already in the
                    // list, or ends at the next side's corner, which that side will add. Adding it
                    // here too would make an edge of zero length.
                    if (!fromCorner)
                        points.Add(At(u, 0f));
                    points.Add(At(u, d));
                    if (pocket == roomPocket)
                    {
                        // Where it reaches past the side's ends it lies beyond the other sides' pockets.
                        float left = RoomWidth / 2f, right = RoomWidth / 2f;
                        // The second room is RoomWidth plus the pocket's width across, with half
                        // of RoomWidth on either side of the opening, and begins where the pocket
                        // ends.
                        points.Add(At(u - left, d));
                        points.Add(At(u - left, d + RoomHeight));
                        points.Add(At(u + w + right, d + RoomHeight));
                        points.Add(At(u + w + right, d));
                    }
                    points.Add(At(u + w, d));
                    if (!toCorner)
                        points.Add(At(u + w, 0f));
                }
            }
            // The same shape walked clockwise, so that the result cannot depend on which side of
            // each edge the inside lies.
            if (Reversed)
                points.Reverse();
            return [.. points];
        }
    }

    public static class GapFields
    {
        /// <summary>
        /// FsCheck finds this generator through the Arbitrary argument of the property test, by its
        /// return type.
        /// </summary>
        public static Arbitrary<GapField> Field()
        {
            Gen<float> unit = Gen.Choose(0, 10000).Select(i => i / 10000f);
            // Widths go up to 0.6 or lie between 0.26 and 0.34; a third of the depths are shallow,
            // up to 0.5, the others reach 3. The widest pocket must stay narrower than the
            // smallest slot, a third of a side of 2 or 0.667, or neighbours would overlap and the
            // outline would cross itself.
            Gen<Pocket> pocket =
                from side in Gen.Choose(0, 3)
                from slot in Gen.Choose(0, 2)
                    // Widths near the ball's diameter are the hard ones: half the pockets are within 15 % of it.
                from width in Gen.Frequency((1, unit.Select(t => 0.05f + 0.55f * t)), (1, unit.Select(t => 0.26f + 0.08f * t)))
                from depth in Gen.Frequency((1, unit.Select(t => 0.05f + 0.45f * t)), (2, unit.Select(t => 0.5f + 2.5f * t)))
                from flush in Gen.Elements(false, true)
                select new Pocket(side, slot, width, depth, flush);
            // At least one pocket is made, because Outline takes the first one as the way to the
            // second room.
            Gen<GapField> field =
                from width in unit.Select(t => 2f + 4f * t)
                from height in unit.Select(t => 2f + 4f * t)
                from count in Gen.Choose(1, 8)
                from pockets in pocket.ArrayOf(count)
                from room in Gen.Elements(false, true)
                from roomWidth in unit.Select(t => 1f + 2f * t)
                from roomHeight in unit.Select(t => 0.5f + 2f * t)
                from reversed in Gen.Elements(false, true)
                from sx in unit
                from sy in unit
                from angle in unit.Select(t => t * 2f * MathF.PI)
                from speed in unit.Select(t => 2f + 18f * t)
                select new GapField(width, height, pockets, room ? roomWidth : 0f, roomHeight, reversed, sx, sy, angle, speed);
            return Arb.From(field);
        }
    }

    [Property(Arbitrary = [typeof(GapFields)], MaxTest = 45)]
    public void Ball_stays_inside_any_field_clear_of_its_walls_at_its_speed(GapField room)
    {
        Vector2[] field = room.Outline();
        var engine = new GameEngine();
        Boundary(engine, field, bounciness: 1f);
        const float Margin = Radius + 0.01f;
        // Places the centre between 0.16 and the side's length less 0.16, so the ball starts clear
        // of the main room's walls by 0.01: with a width of 2, a fraction of 0.5 gives 0.16 + 0.5
        // × 1.68 = 1.
        var start = new Vector2(Margin + room.StartX * (room.Width - 2 * Margin), Margin + room.StartY * (room.Height - 2 * Margin));
        var velocity = new Vector2(MathF.Cos(room.Angle), MathF.Sin(room.Angle)) * room.Speed;
        Rigidbody2D ball = Ball(engine, start, velocity, Radius);

        Vector2 low = start, high = start;
        for (int frame = 0; frame < 3000; frame++)
        {
            engine.RunFrame();
            Vector2 p = ball.Transform.Position2;
            // Testing first and failing afterwards builds the message only when it is needed, not
            // on each of up to 135,000 frames.
            if (!Inside(field, p))
                Assert.Fail($"frame {frame}: ball at {p} is outside the field");
            float clearance = DistanceToOutline(field, p);
            if (clearance < Radius * 0.999f)
                Assert.Fail($"frame {frame}: ball at {p} is {clearance} from a wall");
            float drift = MathF.Abs(ball.Velocity.Length() - room.Speed) / room.Speed;
            if (drift > 1e-4f)
                Assert.Fail($"frame {frame}: speed {ball.Velocity.Length()} instead of {room.Speed}");
            low = Vector2.Min(low, p);
            high = Vector2.Max(high, p);
        }
        Vector2 range = high - low;
        // The main room is at least 2 each way, so a ball that really travels covers more than 1;
        // one stuck in a corner at full nominal speed does not.
        Assert.True(MathF.Max(range.X, range.Y) > 1f, $"the ball kept to {low}..{high}");
    }
}
