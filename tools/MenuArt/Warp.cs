/*
 * Holds two ways to carry points from one plane to another, each fitted once to point pairs and
 * then applied through Map. ThinPlateWarp hits each control point, up to rounding: its constructor
 * solves one linear system for x and one for y, and Map evaluates the resulting weights. Affine
 * has just six numbers and so only comes as near to the pairs as least squares allows. Neither
 * changes after it is built.
 */
using System.Numerics;

namespace MenuArt;

/// <summary>
/// A thin-plate spline from one plane to another through control point pairs: it takes every source point exactly
/// onto its target and bends smoothly in between (affine far away). The mission map uses it to lay real geography
/// onto the game's own grid of cities.
/// </summary>
public sealed class ThinPlateWarp
{
    private readonly Vector2[] _src;
    /// <summary>
    /// For n points each array has n + 3 entries: index n is the constant, n + 1 the factor of x
    /// and n + 2 that of y.
    /// </summary>
    private readonly double[] _wx, _wy;   // kernel weights, then the three affine terms
    private readonly Vector2 _centre, _scale;

    public ThinPlateWarp(IReadOnlyList<Vector2> from, IReadOnlyList<Vector2> to)
    {
        int n = from.Count;
        if (n < 3 || to.Count != n) throw new ArgumentException("A warp needs three or more point pairs.");
        // Work in normalised coordinates so the system is well conditioned.
        var c = Vector2.Zero;
        foreach (var p in from) c += p;
        c /= n;
        var s = Vector2.Zero;
        // The largest distance from the centroid on each axis becomes the unit, so source points
        // land in -1 to 1: x values 0, 10, 20 become -1, 0, 1.
        foreach (var p in from) s = Vector2.Max(s, Vector2.Abs(p - c));
        _centre = c;
        // An axis without spread gets 1 to avoid dividing by zero; such points lie on one line,
        // and Solve then throws.
        _scale = new Vector2(s.X > 0 ? s.X : 1, s.Y > 0 ? s.Y : 1);
        _src = from.Select(Normalise).ToArray();
        int m = n + 3;
        var a = new double[m, m];
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++) a[i, j] = Kernel(_src[i], _src[j]);
            // The affine columns are mirrored as rows. With zeros on their right side, those rows
            // make the kernel weights sum to zero and cancel their first moments, which is what
            // lets the warp become affine far away.
            a[i, n] = 1; a[i, n + 1] = _src[i].X; a[i, n + 2] = _src[i].Y;
            a[n, i] = 1; a[n + 1, i] = _src[i].X; a[n + 2, i] = _src[i].Y;
        }
        // Targets are not normalised, so Map gives results directly in target units. Both calls
        // can share the matrix because Solve works on clones.
        _wx = Solve(a, Enumerable.Range(0, m).Select(i => i < n ? (double)to[i].X : 0).ToArray());
        _wy = Solve(a, Enumerable.Range(0, m).Select(i => i < n ? (double)to[i].Y : 0).ToArray());
    }

    private Vector2 Normalise(Vector2 p) => (p - _centre) / _scale;

    private static double Kernel(Vector2 a, Vector2 b)
    {
        double r2 = Vector2.DistanceSquared(a, b);
        // r² ln r² tends to 0 as the points meet, but computing it at 0 would give NaN, and the
        // matrix diagonal hits that case for each point.
        return r2 <= 1e-12 ? 0 : r2 * Math.Log(r2);
    }

    public Vector2 Map(Vector2 p)
    {
        // The weights belong to normalised coordinates, so the point must pass through the same
        // centre and scale.
        var q = Normalise(p);
        int n = _src.Length;
        double x = _wx[n] + _wx[n + 1] * q.X + _wx[n + 2] * q.Y;
        double y = _wy[n] + _wy[n + 1] * q.X + _wy[n + 2] * q.Y;
        for (int i = 0; i < n; i++)
        {
            double k = Kernel(q, _src[i]);
            x += _wx[i] * k;
            y += _wy[i] * k;
        }
        return new Vector2((float)x, (float)y);
    }

    /// <summary>Gaussian elimination with partial pivoting.</summary>
    private static double[] Solve(double[,] a0, double[] b0)
    {
        int m = b0.Length;
        var a = (double[,])a0.Clone();
        var b = (double[])b0.Clone();
        for (int col = 0; col < m; col++)
        {
            int pivot = col;
            // The row swap is essential here, as the kernel matrix has zeros on its diagonal and
            // the first pivot would otherwise be 0.
            for (int r = col + 1; r < m; r++) if (Math.Abs(a[r, col]) > Math.Abs(a[pivot, col])) pivot = r;
            // Reached when the source points repeat or all lie on one line, since the system then
            // has no unique solution.
            if (Math.Abs(a[pivot, col]) < 1e-12) throw new InvalidOperationException("The warp's control points are degenerate.");
            if (pivot != col)
            {
                for (int k = 0; k < m; k++) (a[col, k], a[pivot, k]) = (a[pivot, k], a[col, k]);
                (b[col], b[pivot]) = (b[pivot], b[col]);
            }
            for (int r = col + 1; r < m; r++)
            {
                double f = a[r, col] / a[col, col];
                if (f == 0) continue;
                for (int k = col; k < m; k++) a[r, k] -= f * a[col, k];
                b[r] -= f * b[col];
            }
        }
        var x = new double[m];
        // The matrix is now upper triangular, so unknowns are found from the last upwards, each
        // using those already known.
        for (int r = m - 1; r >= 0; r--)
        {
            double sum = b[r];
            for (int k = r + 1; k < m; k++) sum -= a[r, k] * x[k];
            x[r] = sum / a[r, r];
        }
        return x;
    }
}

/// <summary>The affine map that fits point pairs best in least squares.</summary>
public readonly record struct Affine(float A, float B, float C, float D, float E, float F)
{
    public Vector2 Map(Vector2 p) => new(A * p.X + B * p.Y + C, D * p.X + E * p.Y + F);

    /// <summary>
    /// Needs at least three source points that are not on one line, and a target for each of them.
    /// </summary>
    public static Affine Fit(IReadOnlyList<Vector2> from, IReadOnlyList<Vector2> to)
    {
        // Normal equations of [x y 1] w = u, solved for each output coordinate.
        double sxx = 0, sxy = 0, sx = 0, syy = 0, sy = 0, n = from.Count;
        double ux = 0, uy = 0, u1 = 0, vx = 0, vy = 0, v1 = 0;
        for (int i = 0; i < from.Count; i++)
        {
            double x = from[i].X, y = from[i].Y;
            sxx += x * x; sxy += x * y; sx += x; syy += y * y; sy += y;
            ux += x * to[i].X; uy += y * to[i].X; u1 += to[i].X;
            vx += x * to[i].Y; vy += y * to[i].Y; v1 += to[i].Y;
        }
        // Both outputs share this matrix, as it depends on the source points only. For (0,0),
        // (1,0), (0,1) its determinant is 1, and target x values 2, 3, 2 give A = 1, B = 0, C = 2.
        var m = new[,] { { sxx, sxy, sx }, { sxy, syy, sy }, { sx, sy, n } };
        var a = Solve3(m, ux, uy, u1);
        var b = Solve3(m, vx, vy, v1);
        return new Affine((float)a.X, (float)a.Y, (float)a.Z, (float)b.X, (float)b.Y, (float)b.Z);
    }

    /// <summary>
    /// Cramer's rule: each unknown is the determinant with its column replaced by the right side,
    /// divided by the plain determinant.
    /// </summary>
    private static (double X, double Y, double Z) Solve3(double[,] m, double r0, double r1, double r2)
    {
        double Det(double[,] q) => q[0, 0] * (q[1, 1] * q[2, 2] - q[1, 2] * q[2, 1]) - q[0, 1] * (q[1, 0] * q[2, 2] - q[1, 2] * q[2, 0]) + q[0, 2] * (q[1, 0] * q[2, 1] - q[1, 1] * q[2, 0]);
        double d = Det(m);
        // Clones first, so that the next column starts from the unchanged matrix.
        double[,] With(int col) { var q = (double[,])m.Clone(); q[0, col] = r0; q[1, col] = r1; q[2, col] = r2; return q; }
        return (Det(With(0)) / d, Det(With(1)) / d, Det(With(2)) / d);
    }
}
