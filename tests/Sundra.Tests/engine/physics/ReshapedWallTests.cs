using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using static Sundra.Tests.PhysicsScene;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Sundra.Tests;

/// <summary>
/// Walls whose points change are given their new places in the fixtures they have where nothing touches them,
/// instead of being built anew: the ball must meet them where they now stand, and play must go on exactly as with
/// walls built anew.
/// </summary>
public sealed class ReshapedWallTests
{
    private sealed class Play
    {
        public readonly GameEngine Engine = new();
        public readonly EdgeCollider2D Field;
        public readonly Rigidbody2D Ball;

        public Play(bool inPlace)
        {
            Engine.Physics.ReshapesInPlace = inPlace;
            // The ball first, so that its shape is synced before the field's; and a post beside where it is let go,
            // next to the field's right-hand wall.
            Ball = Ball(Engine, HeldAt, new Vector2(7.3f, 5.1f));
            Field = Boundary(Engine, Rectangle, bounciness: 1f);
            GameObject post = Wall(Engine, new Vector2(0.2f, 0.2f));
            post.Transform.Position = new Vector3(HeldAt.X - 0.25f, HeldAt.Y + 0.25f, 0f);
        }

        /// <summary>The walls the ball has contacts with, in the order Aether keeps them, and whether each touches.</summary>
        public List<(int Wall, bool Touching)> Contacts()
        {
            var contacts = new List<(int, bool)>();
            for (ContactEdge? edge = Ball.Body!.ContactList; edge is not null; edge = edge.Next)
            {
                Contact contact = edge.Contact;
                AetherFixture wall = contact.FixtureA.Body == Ball.Body ? contact.FixtureB : contact.FixtureA;
                contacts.Add((Field.Fixtures.IndexOf(wall), contact.IsTouching));
            }
            return contacts;
        }

        /// <summary>
        /// Frames of play with the field changed as the game changes it: grown back frame by frame from a smaller
        /// copy while the ball is held (it moves through its walls then); then, with the ball running, made a little
        /// larger or smaller at every frame (walls the ball is near or touches are built anew, the others reshaped),
        /// with now and then other points of fewer vertices.
        /// </summary>
        public IEnumerable<int> Frames()
        {
            var random = new Random(7);
            int frame = 0;
            for (int round = 0; round < 4; round++)
            {
                Vector2 launch = Ball.Velocity;
                Ball.Velocity = Vector2.Zero;
                Ball.collidesWithSolids = false;
                Ball.Transform.Position = new Vector3(HeldAt, 0f);
                float from = 0.2f + 0.2f * (float)random.NextDouble();
                for (int i = 1; i <= 24; i++, frame++)
                {
                    Field.SetPoints(Closed(Scaled(Rectangle, from + (Small - from) * i / 24f)));
                    if (i == 24)
                    {
                        // Let go in the frame of the last change: its walls and the ball's are made in one sync.
                        Ball.collidesWithSolids = true;
                        Ball.Velocity = launch;
                    }
                    Engine.RunFrame();
                    yield return frame;
                }
                for (int i = 0; i < 240; i++, frame++)
                {
                    float breath = Small * (1f + 0.04f * MathF.Sin(i * 0.37f));
                    Field.SetPoints(Closed(Scaled(i % 61 == 60 ? LShape : Rectangle, breath)));
                    Engine.RunFrame();
                    yield return frame;
                }
            }
        }
    }

    private static readonly Vector2 HeldAt = new(1.8f, 0f);

    // The field a little under half size, so the ball meets its walls every few dozen frames.
    private const float Small = 0.45f;

    private static Vector2[] Scaled(Vector2[] polygon, float factor) => [.. polygon.Select(p => p * factor)];

    [Fact]
    public void Play_with_walls_reshaped_in_place_is_play_with_walls_built_anew_to_the_bit()
    {
        var reshaped = new Play(inPlace: true);
        var rebuilt = new Play(inPlace: false);
        int kept = 0, touches = 0;
        using IEnumerator<int> other = rebuilt.Frames().GetEnumerator();
        foreach (int frame in reshaped.Frames())
        {
            object first = reshaped.Field.Fixtures[0];
            Assert.True(other.MoveNext());
            Assert.True(reshaped.Ball.Transform.Position == rebuilt.Ball.Transform.Position,
                $"frame {frame}: the ball at {reshaped.Ball.Transform.Position} against {rebuilt.Ball.Transform.Position}");
            Assert.True(reshaped.Ball.Velocity == rebuilt.Ball.Velocity,
                $"frame {frame}: its velocity {reshaped.Ball.Velocity} against {rebuilt.Ball.Velocity}");
            Assert.True(reshaped.Contacts().SequenceEqual(rebuilt.Contacts()), $"frame {frame}: the ball's contacts differ");
            kept += ReferenceEquals(first, reshaped.Field.Fixtures[0]) ? 1 : 0;
            touches += reshaped.Ball.Body!.ContactList is null ? 0 : 1;
        }
        // Most changes were made in place, and the ball was near the walls often.
        Assert.InRange(kept, 500, 10_000);
        Assert.InRange(touches, 50, 10_000);
    }

    [Fact]
    public void A_field_reshaped_while_the_ball_is_held_walls_it_where_its_walls_now_stand()
    {
        var engine = new GameEngine();
        EdgeCollider2D field = Boundary(engine, Rectangle, bounciness: 1f);
        Rigidbody2D ball = Ball(engine, Vector2.Zero, Vector2.Zero);
        ball.collidesWithSolids = false;
        Run(engine, 2);
        object first = field.Fixtures[0];

        // A third of its size: the right-hand wall from x = 4.5 to x = 1.5.
        field.SetPoints(Closed(Scaled(Rectangle, 1f / 3f)));
        Run(engine, 1);
        ball.collidesWithSolids = true;
        ball.Velocity = new Vector2(6f, 0f);
        float turnedAt = float.NaN;
        for (int frame = 0; frame < 60 && float.IsNaN(turnedAt); frame++)
        {
            engine.RunFrame();
            if (ball.Velocity.X < 0f)
                turnedAt = ball.Transform.Position.X;
        }

        Assert.Same(first, field.Fixtures[0]);
        Assert.InRange(turnedAt, 1.2f, 1.4f);
        // Aether's walls are those of the new outline, each with its neighbours' ends.
        Vector2[] corners = Scaled(Rectangle, 1f / 3f);
        for (int i = 0; i < corners.Length; i++)
        {
            var wall = (EdgeShape)field.Fixtures[i].Shape;
            Assert.Equal(P(corners[i]), wall.Vertex1);
            Assert.Equal(P(corners[(i + 1) % 4]), wall.Vertex2);
            Assert.Equal(P(corners[(i + 3) % 4]), wall.Vertex0);
            Assert.Equal(P(corners[(i + 2) % 4]), wall.Vertex3);
        }
    }

    private static PVec P(Vector2 v) => new(v.X, v.Y);
}
