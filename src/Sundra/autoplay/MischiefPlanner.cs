using System.Numerics;

namespace Sundra.Autoplay;

/// <summary>
/// Where a careless or mischievous player drops the direction item: on the boundary and its vertices, a hair
/// beside them, outside the field, on the lines of earlier cuts, and so close to a wall that the cut leaves a
/// channel narrower than the ball. Plain geometry with its own generator.
/// </summary>
internal sealed class MischiefPlanner
{
    public enum Kind
    {
        Vertex,
        Edge,
        Outside,
        EarlierCut,
        NarrowChannel,
        Anywhere,
    }

    public readonly record struct Drop(Vector2 Point, Kind Kind, bool PointerThere);

    private const int Remembered = 32;
    private const float NarrowWidth = 0.6f;

    private readonly Vector2[] _earlier = new Vector2[Remembered];
    private int _earlierCount;
    private int _earlierNext;

    /// <summary>Keeps a drop's origin, so later drops can land on or beside its lines.</summary>
    public void Remember(Vector2 origin)
    {
        _earlier[_earlierNext] = origin;
        _earlierNext = (_earlierNext + 1) % Remembered;
        _earlierCount = Math.Min(_earlierCount + 1, Remembered);
    }

    public void Forget()
    {
        _earlierCount = 0;
        _earlierNext = 0;
    }

    /// <summary>
    /// A place to drop at: the item's origin, or (when <see cref="Drop.PointerThere"/>) the pointer itself.
    /// <paramref name="pixel"/> is one screen pixel in world units.
    /// </summary>
    public Drop Pick(ReadOnlySpan<Vector2> field, Random random, float pixel)
    {
        var kind = (Kind)random.Next(0, 6);
        bool pointerThere = random.Next(4) == 0;
        int n = field.Length;
        if (n < 3)
            return new Drop(Vector2.Zero, Kind.Anywhere, pointerThere);
        Vector2 min = field[0], max = field[0];
        foreach (Vector2 v in field)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        int e = random.Next(n);
        Vector2 a = field[e], b = field[(e + 1) % n];
        Vector2 along = b - a;
        float length = along.Length();
        // Clockwise with y up: the inside is to the right of each edge.
        Vector2 inward = length > 0f ? new Vector2(along.Y, -along.X) / length : Vector2.UnitY;
        Vector2 p;
        switch (kind)
        {
            case Kind.Vertex:
                p = a + Hair(random, pixel);
                break;
            case Kind.Edge:
                p = Vector2.Lerp(a, b, (float)random.NextDouble()) + inward * HairLength(random, pixel);
                break;
            case Kind.Outside:
                p = Vector2.Lerp(a, b, (float)random.NextDouble()) - inward * (0.02f + 1.5f * (float)random.NextDouble());
                break;
            case Kind.EarlierCut when _earlierCount > 0:
            {
                Vector2 o = _earlier[random.Next(_earlierCount)];
                p = new Vector2(Lerp(min.X, max.X, random), Lerp(min.Y, max.Y, random));
                // On the vertical or the horizontal line through an earlier origin, or on the origin itself.
                switch (random.Next(3))
                {
                    case 0: p.X = o.X + HairLength(random, pixel); break;
                    case 1: p.Y = o.Y + HairLength(random, pixel); break;
                    default: p = o + Hair(random, pixel); break;
                }
                break;
            }
            case Kind.NarrowChannel:
            {
                Vector2 foot = Vector2.Lerp(a, b, 0.05f + 0.9f * (float)random.NextDouble());
                // Into a channel the field already has, when the wall across is that close; else this far in,
                // where a cut along the wall leaves a channel of about the ball's size.
                Vector2 start = foot + inward * 1e-3f;
                if (random.Next(2) == 0 && PolygonMath.RayCast(field, start, inward, out Vector2 across) &&
                    Vector2.Distance(start, across) <= NarrowWidth)
                    p = Vector2.Lerp(start, across, (float)random.NextDouble());
                else
                    p = foot + inward * (0.05f + (NarrowWidth - 0.05f) * (float)random.NextDouble());
                break;
            }
            default:
                kind = Kind.Anywhere;
                p = new Vector2(Lerp(min.X, max.X, random), Lerp(min.Y, max.Y, random));
                break;
        }
        return new Drop(p, kind, pointerThere);
    }

    /// <summary>Nothing, a hair (1e-6 to 1e-3) or one to a few pixels, either way.</summary>
    private static float HairLength(Random random, float pixel)
    {
        float size = random.Next(7) switch
        {
            0 => 0f,
            1 => 1e-6f,
            2 => 1e-5f,
            3 => 1e-4f,
            4 => 1e-3f,
            5 => pixel,
            _ => pixel * random.Next(2, 5),
        };
        return random.Next(2) == 0 ? size : -size;
    }

    private static Vector2 Hair(Random random, float pixel) =>
        new(random.Next(2) == 0 ? 0f : HairLength(random, pixel), random.Next(2) == 0 ? 0f : HairLength(random, pixel));

    private static float Lerp(float from, float to, Random random) => from + (to - from) * (float)random.NextDouble();
}
