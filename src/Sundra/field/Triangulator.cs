/*
 * Cuts a simple polygon into triangles, returned as indices into the caller's points. Triangulate
 * supplies the buffers, Run clips one ear at a time from a list of live indices, and IsEar decides
 * whether a corner may go. Run works counter-clockwise throughout, so the finished output is
 * reversed to come out clockwise.
 */
using System.Buffers;
using System.Numerics;

namespace Sundra.Field;

public static class Triangulator
{
    private const int StackLimit = 256;

    /// <summary>
    /// Ear clipping. A finished run yields triangles that are clockwise with y up,
    /// whatever the input's orientation; a stalled run yields what it found, unreversed.
    /// </summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n < 3)
            return [];

        int[]? rentedWork = null;
        int[]? rentedOut = null;
        // Each clip removes one corner and the run ends at two, so n points give at most n - 2
        // triangles. With 87 points that is 255 indices and fits the stack; 88 points need 258 and
        // rent.
        int outCapacity = 3 * (n - 2);
        Span<int> work = n <= StackLimit ? stackalloc int[n] : (rentedWork = ArrayPool<int>.Shared.Rent(n));
        Span<int> output = outCapacity <= StackLimit ? stackalloc int[outCapacity] : (rentedOut = ArrayPool<int>.Shared.Rent(outCapacity));
        try
        {
            // A rented array can be longer than asked for, so the work span is cut to n here and
            // the output to count below.
            int count = Run(points, work[..n], output, out bool finished);
            Span<int> found = output[..count];
            if (finished)
                found.Reverse();
            return found.ToArray();
        }
        finally
        {
            if (rentedWork is not null)
                ArrayPool<int>.Shared.Return(rentedWork);
            if (rentedOut is not null)
                ArrayPool<int>.Shared.Return(rentedOut);
        }
    }

    private static int Run(ReadOnlySpan<Vector2> points, Span<int> work, Span<int> output, out bool finished)
    {
        int n = points.Length;
        // A positive area means counter-clockwise with y up. Other input is listed backwards,
        // because IsEar accepts only left turns.
        if (Area(points) > 0f)
        {
            for (int i = 0; i < n; i++)
                work[i] = i;
        }
        else
        {
            for (int i = 0; i < n; i++)
                work[i] = n - 1 - i;
        }

        int m = n;
        // Allows two rounds over the live corners without an ear before the run counts as stalled;
        // each clip sets it afresh.
        int budget = 2 * m;
        int v = m - 1;
        int count = 0;
        while (m > 2)
        {
            if (budget <= 0)
            {
                finished = false;
                return count;
            }
            budget--;

            // After a clip, v already indexes the next corner, or equals m if the last one was
            // removed, and then the walk wraps to 0. A counter-clockwise square 0 1 2 3 yields 3 0
            // 1, then 1 2 3.
            int u = v < m ? v : 0;
            v = u + 1 >= m ? 0 : u + 1;
            int w = v + 1 >= m ? 0 : v + 1;

            if (IsEar(points, work[..m], u, v, w))
            {
                output[count++] = work[u];
                output[count++] = work[v];
                output[count++] = work[w];
                for (int s = v; s < m - 1; s++)
                    work[s] = work[s + 1];
                m--;
                budget = 2 * m;
            }
        }
        finished = true;
        return count;
    }

    private static float Area(ReadOnlySpan<Vector2> points)
    {
        float sum = 0f;
        for (int p = points.Length - 1, q = 0; q < points.Length; p = q++)
            sum += points[p].X * points[q].Y - points[q].X * points[p].Y;
        return sum * 0.5f;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> points, ReadOnlySpan<int> live, int u, int v, int w)
    {
        Vector2 a = points[live[u]];
        Vector2 b = points[live[v]];
        Vector2 c = points[live[w]];
        // Collinear and reflex corners are never ears.
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < PolygonMath.Epsilon)
            return false;
        for (int p = 0; p < live.Length; p++)
        {
            if (p == u || p == v || p == w)
                continue;
            if (InsideOrOn(a, b, c, points[live[p]]))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Needs a, b, c counter-clockwise, which IsEar's turn test has settled. Points on an edge
    /// count as inside, so a duplicate of a corner under another index blocks the ear.
    /// </summary>
    private static bool InsideOrOn(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float ab = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float bc = (c.X - b.X) * (p.Y - b.Y) - (c.Y - b.Y) * (p.X - b.X);
        float ca = (a.X - c.X) * (p.Y - c.Y) - (a.Y - c.Y) * (p.X - c.X);
        return ab >= 0f && bc >= 0f && ca >= 0f;
    }
}
