using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using BroadphaseDelegate = nkast.Aether.Physics2D.Collision.BroadphaseDelegate;
using BroadPhaseQueryCallback = nkast.Aether.Physics2D.Collision.BroadPhaseQueryCallback;
using BroadPhaseRayCastCallback = nkast.Aether.Physics2D.Collision.BroadPhaseRayCastCallback;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using FixtureProxy = nkast.Aether.Physics2D.Dynamics.FixtureProxy;
using IBroadPhase = nkast.Aether.Physics2D.Collision.IBroadPhase;
using PVec = nkast.Aether.Physics2D.Common.Vector2;
using RayCastInput = nkast.Aether.Physics2D.Collision.RayCastInput;
using Tree = nkast.Aether.Physics2D.Collision.DynamicTree<nkast.Aether.Physics2D.Dynamics.FixtureProxy>;

namespace Sundra.Engine.Physics;

/// <summary>
/// Aether's dynamic-tree broad phase, reporting the same new pairs in the same order (by second proxy, then
/// first, each once), with a sort that allocates nothing: the runtime's sort of a struct makes a comparison
/// delegate on every call in the native build, and a ball near a wall has pairs to sort on most steps.
/// Its buffers are sized for a field's walls from the start, so the first steps near them grow nothing.
/// Pairs Aether would turn down at once are not looked for: two proxies of one body, or of two bodies neither of
/// which is dynamic, never make a contact, so a wall built anew is paired only with the dynamic bodies' proxies
/// instead of being looked up in the tree.
/// </summary>
internal sealed class PairSortingBroadPhase : IBroadPhase
{
    private const int NoProxy = -1;

    private Tree _tree = new();
    private readonly BroadPhaseQueryCallback _onQueryHit;
    private int[] _moved = new int[64];
    private int _movedCount;
    private (int A, int B)[] _pairs = new (int A, int B)[64];
    private int _pairCount;
    private int _queryProxy;
    // Each proxy's fixture (null until Aether hands it over), and the proxies there are, in no order.
    private Fixture?[] _fixtures = new Fixture?[64];
    private int[] _live = new int[64];
    private int[] _liveAt = new int[64];
    private int _liveCount;
    // The live proxies of dynamic bodies or of none known, listed at the first need of an update (-1: not yet).
    private int[] _dynamic = new int[64];
    private int _dynamicCount;

    public PairSortingBroadPhase() => _onQueryHit = OnQueryHit;

    public int ProxyCount { get; private set; }

    /// <summary>With no proxies left: a new tree, so the next proxies get the ids a new broad phase gives.</summary>
    public void StartAfresh()
    {
        if (ProxyCount != 0)
            throw new InvalidOperationException("proxies remain");
        _tree = new Tree();
        _movedCount = 0;
        _pairCount = 0;
        _liveCount = 0;
        Array.Clear(_fixtures);
    }

    public int AddProxy(ref AABB aabb)
    {
        int id = _tree.AddProxy(ref aabb);
        ProxyCount++;
        Moved(id);
        if (id >= _fixtures.Length)
        {
            int size = Math.Max(id + 1, 2 * _fixtures.Length);
            Array.Resize(ref _fixtures, size);
            Array.Resize(ref _liveAt, size);
        }
        if (_liveCount == _live.Length)
            Array.Resize(ref _live, 2 * _live.Length);
        _fixtures[id] = null;
        _liveAt[id] = _liveCount;
        _live[_liveCount++] = id;
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _movedCount; i++)
            if (_moved[i] == proxyId)
                _moved[i] = NoProxy;
        ProxyCount--;
        _tree.RemoveProxy(proxyId);
        _fixtures[proxyId] = null;
        int at = _liveAt[proxyId], last = _live[--_liveCount];
        _live[at] = last;
        _liveAt[last] = at;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, PVec displacement)
    {
        if (_tree.MoveProxy(proxyId, ref aabb, displacement))
            Moved(proxyId);
    }

    public void TouchProxy(int proxyId) => Moved(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _tree.SetUserData(proxyId, proxy);
        _fixtures[proxyId] = proxy.Fixture;
    }

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(PVec newOrigin) => _tree.ShiftOrigin(newOrigin);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        _dynamicCount = -1;
        for (int i = 0; i < _movedCount; i++)
        {
            _queryProxy = _moved[i];
            if (_queryProxy == NoProxy)
                continue;
            if (_fixtures[_queryProxy]?.Body is { BodyType: not AetherBodyType.Dynamic })
            {
                PairWithDynamic();
                continue;
            }
            AABB fat = _tree.GetFatAABB(_queryProxy);
            _tree.Query(_onQueryHit, ref fat);
        }
        _movedCount = 0;
        SortPairs();
        for (int i = 0; i < _pairCount; i++)
        {
            (int a, int b) = _pairs[i];
            if (i > 0 && _pairs[i - 1] == (a, b))
                continue;
            callback(a, b);
        }
    }

    /// <summary>
    /// The pairs the tree would give a proxy of a body that is not dynamic, less those Aether turns down: each
    /// proxy whose fat box meets its own, of a dynamic body or of one not known.
    /// </summary>
    private void PairWithDynamic()
    {
        // Listed once for all the moved proxies of an update: no body changes its type before the pairs go out.
        if (_dynamicCount < 0)
        {
            _dynamicCount = 0;
            if (_dynamic.Length < _liveCount)
                Array.Resize(ref _dynamic, _live.Length);
            for (int k = 0; k < _liveCount; k++)
                if (_fixtures[_live[k]]?.Body is not { BodyType: not AetherBodyType.Dynamic })
                    _dynamic[_dynamicCount++] = _live[k];
        }
        for (int k = 0; k < _dynamicCount; k++)
        {
            int other = _dynamic[k];
            if (other != _queryProxy && _tree.TestFatAABBOverlap(_queryProxy, other))
                OnQueryHit(other);
        }
    }

    private bool OnQueryHit(int proxyId)
    {
        if (proxyId == _queryProxy)
            return true;
        if (_pairCount == _pairs.Length)
            Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = (Math.Min(proxyId, _queryProxy), Math.Max(proxyId, _queryProxy));
        return true;
    }

    private static readonly Comparison<(int A, int B)> ByPair = static (x, y) => Before(x, y) ? -1 : Before(y, x) ? 1 : 0;

    // Equal pairs are the same pair, so any sort gives the order Aether's own does. A moving ball has a few
    // pairs a step, sorted in place; a field built anew has many, sorted through a delegate made once.
    private void SortPairs()
    {
        if (_pairCount > 16)
        {
            _pairs.AsSpan(0, _pairCount).Sort(ByPair);
            return;
        }
        for (int i = 1; i < _pairCount; i++)
        {
            (int A, int B) pair = _pairs[i];
            int j = i - 1;
            while (j >= 0 && Before(pair, _pairs[j]))
            {
                _pairs[j + 1] = _pairs[j];
                j--;
            }
            _pairs[j + 1] = pair;
        }
    }

    private static bool Before((int A, int B) x, (int A, int B) y) => x.B < y.B || (x.B == y.B && x.A < y.A);

    private void Moved(int proxyId)
    {
        if (_movedCount == _moved.Length)
            Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = proxyId;
    }
}
