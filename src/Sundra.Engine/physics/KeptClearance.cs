using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sundra.Engine.Physics;

/// <summary>
/// How far a collider's shape was from the last point measured against it, kept until the shape changes. A point
/// that has moved less than that since is still at least the rest of it away, so a ball far from a wall is told
/// so without walking the wall's segments again.
/// </summary>
internal struct KeptClearance
{
    // Room left for rounding: the tests themselves round at about 1e-16 of the coordinates' size, and a turned
    // box's float sine and cosine stretch distances by up to about 1e-7.
    private const double Relative = 1e-6;

    private long _shape;
    private Vector2 _from;
    private double _distance;
    private double _slack;
    private bool _known;

    /// <summary>
    /// True when the shape kept under <paramref name="shape"/> lies further than <paramref name="radius"/> from
    /// <paramref name="centre"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Beyond(long shape, Vector2 centre, double radius)
    {
        if (!_known || shape != _shape)
            return false;
        double dx = (double)centre.X - _from.X, dy = (double)centre.Y - _from.Y;
        double moved = Math.Sqrt(dx * dx + dy * dy);
        return _distance - moved * (1 + Relative) > radius + _slack;
    }

    /// <summary>
    /// Carries what is kept over to the shape now under <paramref name="shape"/>, no point of which lies further than
    /// <paramref name="drift"/> from where it was: a point is at most that much nearer to it. A drift that is not
    /// a finite number keeps nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Carry(long shape, double drift)
    {
        _shape = shape;
        _distance -= drift * (1 + Relative);
        // Its coordinates grew by as much at most, and with them the rounding of the test it stands for.
        _slack += Relative * drift;
        _known &= drift < double.PositiveInfinity;
    }

    /// <summary>As <see cref="Carry(long, double)"/>, only when what is kept is of the shape under <paramref name="from"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Carry(long from, long to, double drift)
    {
        if (_shape == from)
            Carry(to, drift);
    }

    /// <summary>Keeps a measured distance; <paramref name="extent"/> is the largest coordinate the measure used.</summary>
    public void Keep(long shape, Vector2 centre, double distanceSquared, double extent)
    {
        _shape = shape;
        _from = centre;
        _distance = Math.Sqrt(distanceSquared);
        _slack = Relative * (1 + extent + Math.Abs(centre.X) + Math.Abs(centre.Y));
        // A distance that is not a number (a point at infinity, say) keeps nothing.
        _known = _distance >= 0 && double.IsFinite(_slack);
    }
}
