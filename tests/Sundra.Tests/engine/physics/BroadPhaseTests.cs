/*
 * Holds PairSortingBroadPhase to the behaviour of Aether's DynamicTreeBroadPhase, which serves as
 * the reference. Some tests feed both the same boxes directly and compare ids and pairs, one
 * compares a restarted broad phase with a new one, and one runs two identical worlds side by side
 * and compares contacts and motion. Whatever is random comes from a fixed seed, and both sides
 * must get the same calls in the same order, since one extra call on either side would make the
 * later comparisons meaningless.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using PVec = nkast.Aether.Physics2D.Common.Vector2;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Sundra.Tests;

public sealed class BroadPhaseTests
{
    /// <summary>
    /// Boxes added, moved (a few far, most a little, as a ball and walls do) and removed alike in Aether's broad
    /// phase and the engine's: the same ids and, at every update, the same new pairs in the same order.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 12)]
    [InlineData(3, 40)]
    [InlineData(4, 150)]
    public void The_engine_broad_phase_reports_the_pairs_aethers_does_in_its_order(int seed, int boxes)
    {
        var random = new Random(seed);
        var theirs = new DynamicTreeBroadPhase();
        var ours = new PairSortingBroadPhase();
        var live = new List<int>();
        for (int i = 0; i < boxes; i++)
        {
            AABB box = Box(random);
            // The box is passed by ref, so each side gets its own copy and neither can alter what
            // the other receives.
            AABB copy = box;
            int id = theirs.AddProxy(ref box);
            // Equal ids let the single list of live ids address both broad phases from here on.
            Assert.Equal(id, ours.AddProxy(ref copy));
            live.Add(id);
        }
        for (int round = 0; round < 30; round++)
        {
            // The first round compares the pairs from the added boxes, and later ones those from
            // the moves, removals and additions of the round before.
            Assert.Equal(Pairs(theirs), Pairs(ours));
            // A quarter of the boxes move each round, but at least one: 3 / 4 is 0 and becomes 1,
            // while 150 gives 37. The same box may be drawn more than once.
            for (int k = 0; k < Math.Max(1, boxes / 4); k++)
            {
                int id = live[random.Next(live.Count)];
                // Only the first move of a round is far, up to 3 units in x. The others stay
                // within 0.15 on each axis.
                var shift = new PVec((float)(random.NextDouble() - 0.5) * (k == 0 ? 6f : 0.3f), (float)(random.NextDouble() - 0.5) * 0.3f);
                // The enlarged box is read from the reference side alone and used for both.
                // Shifted by any amount it no longer fits inside its old self, so even a small
                // move has to update the stored box.
                theirs.GetFatAABB(id, out AABB fat);
                var moved = new AABB(fat.LowerBound + shift, fat.UpperBound + shift);
                AABB movedCopy = moved;
                theirs.MoveProxy(id, ref moved, shift);
                ours.MoveProxy(id, ref movedCopy, shift);
            }
            // This happens in rounds 3, 10, 17 and 24. One box goes and one comes, so the number
            // of boxes stays the same.
            if (round % 7 == 3 && live.Count > 1)
            {
                int gone = live[random.Next(live.Count)];
                live.Remove(gone);
                theirs.RemoveProxy(gone);
                ours.RemoveProxy(gone);
                AABB box = Box(random);
                AABB copy = box;
                int id = theirs.AddProxy(ref box);
                // The freed id may be handed out again, so both sides must also agree on how they
                // reuse ids.
                Assert.Equal(id, ours.AddProxy(ref copy));
                live.Add(id);
            }
        }
        Assert.Equal(theirs.ProxyCount, ours.ProxyCount);
    }

    [Fact]
    public void Started_afresh_it_gives_the_ids_a_new_broad_phase_gives()
    {
        var used = new PairSortingBroadPhase();
        var fresh = new PairSortingBroadPhase();
        var random = new Random(5);
        var ids = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            AABB box = Box(random);
            ids.Add(used.AddProxy(ref box));
        }
        // Asking for pairs once makes this broad phase truly used, beyond having had boxes added.
        Pairs(used);
        ids.Reverse();
        foreach (int id in ids.Take(4))
            used.RemoveProxy(id);
        // Five of the nine proxies are still in, and starting afresh must be refused while any
        // remain. The refusal must also leave them in place, as they are removed next.
        Assert.Throws<InvalidOperationException>(used.StartAfresh);
        foreach (int id in ids.Skip(4))
            used.RemoveProxy(id);

        // After removals in reverse order, ids handed out by reuse could differ from those of a
        // new broad phase, which the comparison below would show.
        used.StartAfresh();
        for (int i = 0; i < 20; i++)
        {
            AABB box = Box(random);
            AABB copy = box;
            Assert.Equal(fresh.AddProxy(ref copy), used.AddProxy(ref box));
        }
        // Equal pairs show that no moves or pairs from the earlier boxes were carried over.
        Assert.Equal(Pairs(fresh), Pairs(used));
    }

    [Fact]
    public void A_proxy_removed_before_the_pairs_are_asked_for_is_in_none_of_them()
    {
        var theirs = new DynamicTreeBroadPhase();
        var ours = new PairSortingBroadPhase();
        var ids = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // All six overlap, so every one of them pairs with the others.
            AABB box = new(new PVec(i * 0.1f, 0f), new PVec(1f + i * 0.1f, 1f));
            AABB copy = box;
            ids.Add(theirs.AddProxy(ref box));
            ours.AddProxy(ref copy);
        }
        // The removed box is still waiting to be paired, as no pairs have been asked for yet. Of
        // the 15 pairs among six boxes, the 10 without it should remain.
        theirs.RemoveProxy(ids[2]);
        ours.RemoveProxy(ids[2]);

        List<(int, int)> pairs = Pairs(ours);
        Assert.Equal(Pairs(theirs), pairs);
        Assert.DoesNotContain(pairs, p => p.Item1 == ids[2] || p.Item2 == ids[2]);
        // Without this, two empty lists would pass the checks above.
        Assert.NotEmpty(pairs);
    }

    /// <summary>
    /// The pairs the engine's broad phase does not report are those Aether would turn down: the same world run
    /// on each, a ring of walls built anew every few steps about a ball bouncing in it, a kinematic paddle and a
    /// static post in its way, must make the same contacts in the same order and move the ball alike to the bit.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void In_a_world_the_engine_broad_phase_makes_the_contacts_aethers_makes(int seed)
    {
        // The same seed gives both scenes the same ring sizes and starting velocity, so the broad
        // phase is the only difference.
        var theirs = new Scene(new DynamicTreeBroadPhase(), seed);
        var ours = new Scene(new PairSortingBroadPhase(), seed);
        int touching = 0;
        for (int step = 0; step < 900; step++)
        {
            theirs.Step(step);
            ours.Step(step);
            Assert.Equal(theirs.Contacts(), ours.Contacts());
            Assert.Equal(theirs.Ball.Position, ours.Ball.Position);
            Assert.Equal(theirs.Ball.LinearVelocity, ours.Ball.LinearVelocity);
            touching += theirs.Contacts().Count(c => c.Touching);
        }
        // Two worlds in which the ball met nothing would also agree, so the run has to include
        // enough touching contacts to mean something.
        Assert.True(touching > 20, $"the ball touched something {touching} times");
    }

    /// <summary>
    /// One world with its own random source, so that two of them built from the same seed can be
    /// stepped in turn without disturbing each other.
    /// </summary>
    private sealed class Scene
    {
        private readonly World _world;
        private readonly Random _random;
        private readonly Body _paddle;
        private Body _ring;

        public Body Ball { get; }

        public Scene(IBroadPhase broadPhase, int seed)
        {
            _random = new Random(seed);
            _world = new World(broadPhase) { Gravity = PVec.Zero };
            // The order in which bodies are created matters, because contacts are identified by
            // their place in the body list.
            _ring = Ring(1f);
            Body post = _world.CreateBody(new PVec(1.5f, 0.5f), 0f, BodyType.Static);
            post.CreateRectangle(0.4f, 0.4f, 1f, PVec.Zero).Restitution = 1f;
            _paddle = _world.CreateBody(new PVec(-1f, -1f), 0f, BodyType.Kinematic);
            _paddle.CreateRectangle(1.2f, 0.2f, 1f, PVec.Zero).Restitution = 1f;
            _paddle.LinearVelocity = new PVec(0.8f, 0.3f);
            Ball = _world.CreateBody(PVec.Zero, 0f, BodyType.Dynamic);
            Ball.CreateCircle(0.15f, 1f).Restitution = 1f;
            Ball.FixedRotation = true;
            // A sleeping ball would stop making contacts, so it is kept awake for the whole run.
            Ball.SleepingAllowed = false;
            Ball.LinearVelocity = new PVec(7f + seed, 3f - seed);
        }

        private Body Ring(float scale)
        {
            Body ring = _world.CreateBody(PVec.Zero, 0f, BodyType.Static);
            const int Walls = 9;
            for (int i = 0; i < Walls; i++)
            {
                // The walls join points on an ellipse with half-axes 3 and 2.5 times the scale.
                // Each wall ends at the angle where the next begins, which closes the ring.
                float a0 = 2f * MathF.PI * i / Walls, a1 = 2f * MathF.PI * (i + 1) / Walls;
                ring.CreateEdge(new PVec(3f * scale * MathF.Cos(a0), 2.5f * scale * MathF.Sin(a0)),
                    new PVec(3f * scale * MathF.Cos(a1), 2.5f * scale * MathF.Sin(a1))).Restitution = 1f;
            }
            return ring;
        }

        public void Step(int step)
        {
            if (step % 7 == 6)
            {
                // Built anew a little larger or smaller, as a field that grows back is.
                _world.Remove(_ring);
                // The scale lies between 0.9 and 1.1. Removing the old body drops its contacts, so
                // the new walls have to be paired afresh.
                _ring = Ring(0.9f + 0.2f * (float)_random.NextDouble());
            }
            // Turning round every 40 steps keeps the paddle inside the ring: a leg covers about
            // 0.53 units in x and 0.2 in y.
            if (step % 40 == 39)
                _paddle.LinearVelocity = -_paddle.LinearVelocity;
            _world.Step(1f / 60f);
            PVec p = Ball.Position;
            // A ring built anew can leave the ball on the wrong side of a wall. Beyond 3 units
            // from the centre it is put back there, with its velocity kept.
            if (p.LengthSquared() > 9f)
                Ball.SetTransform(PVec.Zero, 0f);
        }

        public List<(int Body, int Fixture, bool Touching)> Contacts()
        {
            var contacts = new List<(int, int, bool)>();
            for (ContactEdge? edge = Ball.ContactList; edge is not null; edge = edge.Next)
            {
                // The ball may be either side of a contact, so the other fixture is picked by
                // comparing bodies.
                Fixture other = edge.Contact.FixtureA.Body == Ball ? edge.Contact.FixtureB : edge.Contact.FixtureA;
                // The two worlds hold different objects, so bodies and fixtures are named by list
                // position, which can be compared. Contacts whose shapes do not touch yet are
                // listed too.
                contacts.Add((_world.BodyList.IndexOf(other.Body), other.Body.FixtureList.IndexOf(other), edge.Contact.IsTouching));
            }
            return contacts;
        }
    }

    private static AABB Box(Random random)
    {
        // Corners fall in a 10 by 10 area and sides are about 0.05 to 1.05 long, so more boxes
        // means more overlaps. Each call takes four numbers from the caller's random source.
        var low = new PVec((float)random.NextDouble() * 10f, (float)random.NextDouble() * 10f);
        var size = new PVec(0.05f + (float)random.NextDouble(), 0.05f + (float)random.NextDouble());
        return new AABB(low, low + size);
    }

    private static List<(int, int)> Pairs(IBroadPhase broadPhase)
    {
        var pairs = new List<(int, int)>();
        // Asking uses up the pending moves, so a second call with nothing changed in between would
        // not report the same pairs. Call it once per side for each comparison.
        broadPhase.UpdatePairs((a, b) => pairs.Add((a, b)));
        return pairs;
    }
}
