using nkast.Aether.Physics2D.Collision;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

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
            AABB copy = box;
            int id = theirs.AddProxy(ref box);
            Assert.Equal(id, ours.AddProxy(ref copy));
            live.Add(id);
        }
        for (int round = 0; round < 30; round++)
        {
            Assert.Equal(Pairs(theirs), Pairs(ours));
            for (int k = 0; k < Math.Max(1, boxes / 4); k++)
            {
                int id = live[random.Next(live.Count)];
                var shift = new PVec((float)(random.NextDouble() - 0.5) * (k == 0 ? 6f : 0.3f), (float)(random.NextDouble() - 0.5) * 0.3f);
                theirs.GetFatAABB(id, out AABB fat);
                var moved = new AABB(fat.LowerBound + shift, fat.UpperBound + shift);
                AABB movedCopy = moved;
                theirs.MoveProxy(id, ref moved, shift);
                ours.MoveProxy(id, ref movedCopy, shift);
            }
            if (round % 7 == 3 && live.Count > 1)
            {
                int gone = live[random.Next(live.Count)];
                live.Remove(gone);
                theirs.RemoveProxy(gone);
                ours.RemoveProxy(gone);
                AABB box = Box(random);
                AABB copy = box;
                int id = theirs.AddProxy(ref box);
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
        Pairs(used);
        ids.Reverse();
        foreach (int id in ids.Take(4))
            used.RemoveProxy(id);
        Assert.Throws<InvalidOperationException>(used.StartAfresh);
        foreach (int id in ids.Skip(4))
            used.RemoveProxy(id);

        used.StartAfresh();
        for (int i = 0; i < 20; i++)
        {
            AABB box = Box(random);
            AABB copy = box;
            Assert.Equal(fresh.AddProxy(ref copy), used.AddProxy(ref box));
        }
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
        theirs.RemoveProxy(ids[2]);
        ours.RemoveProxy(ids[2]);

        List<(int, int)> pairs = Pairs(ours);
        Assert.Equal(Pairs(theirs), pairs);
        Assert.DoesNotContain(pairs, p => p.Item1 == ids[2] || p.Item2 == ids[2]);
        Assert.NotEmpty(pairs);
    }

    private static AABB Box(Random random)
    {
        var low = new PVec((float)random.NextDouble() * 10f, (float)random.NextDouble() * 10f);
        var size = new PVec(0.05f + (float)random.NextDouble(), 0.05f + (float)random.NextDouble());
        return new AABB(low, low + size);
    }

    private static List<(int, int)> Pairs(IBroadPhase broadPhase)
    {
        var pairs = new List<(int, int)>();
        broadPhase.UpdatePairs((a, b) => pairs.Add((a, b)));
        return pairs;
    }
}
