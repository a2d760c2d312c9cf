using System.Runtime.CompilerServices;

namespace Plankway.Desktop.Text;

/// <summary>
/// Grows a letter's coverage into its outline by an exact distance transform: every pixel learns how
/// far it is from the nearest inked pixel, and the outline is everything within the radius, with a
/// soft edge. Linear in the pixels, whatever the radius, so a thick outline on a big title costs no
/// more than a thin one. World labels and UI text both get their outlines from here.
/// The loops are compiled fully optimised from their first call: they run while the game starts and
/// before each level, where the runtime's quick first compile made them several times slower.
/// </summary>
internal static class GlyphOutline
{
    private const float Far = 1e10f;

    /// <summary>
    /// Writes the outline coverage of a <paramref name="width"/> x <paramref name="height"/> box into
    /// <paramref name="outline"/>: 255 on and inside the letter, falling off from the radius to one pixel
    /// beyond it. <paramref name="scratch"/> is reused between calls.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Grow(ReadOnlySpan<byte> coverage, Span<byte> outline, int width, int height, int radius, Scratch scratch)
    {
        var count = width * height;
        scratch.Ensure(Math.Max(width, height), count);
        var column = scratch.Column;
        var nearestY = scratch.NearestY;
        var distance = scratch.Distance;
        var nearestX = scratch.NearestX;

        // Down each column: squared distance to the nearest inked pixel in that column, and its row.
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                scratch.F[y] = coverage[y * width + x] >= 128 ? 0f : Far;
            }
            Envelope(scratch.F, height, scratch, column, scratch.Index);
            for (var y = 0; y < height; y++)
            {
                distance[y * width + x] = column[y];
                nearestY[y * width + x] = scratch.Index[y];
            }
        }
        // Along each row, over the columns' results: the exact squared distance in two dimensions.
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                scratch.F[x] = distance[row + x];
            }
            Envelope(scratch.F, width, scratch, column, scratch.Index);
            for (var x = 0; x < width; x++)
            {
                distance[row + x] = column[x];
                nearestX[row + x] = scratch.Index[x];
            }
        }

        for (var i = 0; i < count; i++)
        {
            var own = coverage[i];
            if (own >= 128)
            {
                outline[i] = 255;
                continue;
            }
            var d2 = distance[i];
            float value = 0f;
            if (d2 < Far * 0.5f)
            {
                // The row pass found the nearest column; that column's own pass knows the nearest row in it.
                var fx = nearestX[i];
                var fy = nearestY[i / width * width + fx];
                var inked = coverage[fy * width + fx] / 255f;
                // The letter's true edge lies beyond the centre of its last inked pixel by how much more than half it is covered.
                var edge = MathF.Sqrt(d2) - (inked - 0.5f);
                value = Math.Clamp(radius + 0.5f - edge, 0f, 1f) * 255f;
            }
            outline[i] = (byte)Math.Max(own, (int)(value + 0.5f));
        }
    }

    /// <summary>
    /// Closes the small gaps a grown outline leaves inside a letter (the bowl of a 5, the eye of an e):
    /// seen from afar, left open, they show as a speck of background in the middle of the outline. Gaps
    /// that reach the edge of the box, or are bigger than a disc of the outline radius, are real
    /// counters and stay open.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ClosePinholes(Span<byte> outline, int width, int height, int radius, Scratch scratch)
    {
        var count = width * height;
        var maxArea = (int)(MathF.PI * radius * radius);
        scratch.EnsureRegions(count);
        var seen = scratch.Seen.AsSpan(0, count);
        seen.Clear();
        var region = scratch.Region;
        for (var start = 0; start < count; start++)
        {
            if (seen[start] || outline[start] == 255)
            {
                continue;
            }
            // Flood the gap from here; the region doubles as the stack of cells still to visit.
            var touchesEdge = false;
            var size = 0;
            var next = 0;
            seen[start] = true;
            region[size++] = start;
            while (next < size)
            {
                var cell = region[next++];
                int x = cell % width, y = cell / width;
                if (x == 0 || y == 0 || x == width - 1 || y == height - 1)
                {
                    touchesEdge = true;
                }
                if (x > 0)
                {
                    Visit(cell - 1, outline, seen, region, ref size);
                }
                if (x < width - 1)
                {
                    Visit(cell + 1, outline, seen, region, ref size);
                }
                if (y > 0)
                {
                    Visit(cell - width, outline, seen, region, ref size);
                }
                if (y < height - 1)
                {
                    Visit(cell + width, outline, seen, region, ref size);
                }
            }
            if (!touchesEdge && size <= maxArea)
            {
                for (var i = 0; i < size; i++)
                {
                    outline[region[i]] = 255;
                }
            }
        }
    }

    private static void Visit(int cell, Span<byte> outline, Span<bool> seen, int[] region, ref int size)
    {
        if (!seen[cell] && outline[cell] < 255)
        {
            seen[cell] = true;
            region[size++] = cell;
        }
    }

    /// <summary>
    /// One-dimensional squared distance transform of <paramref name="f"/> (the lower envelope of
    /// parabolas rooted at each sample), with the sample each result came from.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Envelope(float[] f, int n, Scratch s, float[] result, int[] from)
    {
        var v = s.V;
        var z = s.Z;
        var k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var boundary = Intersect(f, q, v[k]);
            while (boundary <= z[k])
            {
                k--;
                boundary = Intersect(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = boundary;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }
            var dq = q - v[k];
            result[q] = dq * dq + f[v[k]];
            from[q] = v[k];
        }
    }

    private static float Intersect(float[] f, int q, int p) =>
        ((f[q] + q * q) - (f[p] + p * p)) / (2f * q - 2f * p);

    /// <summary>Buffers one sheet build reuses for all its letters.</summary>
    public sealed class Scratch
    {
        public float[] F = [];
        public float[] Column = [];
        public float[] Z = [];
        public int[] V = [];
        public int[] Index = [];
        public float[] Distance = [];
        public int[] NearestX = [];
        public int[] NearestY = [];
        public bool[] Seen = [];
        public int[] Region = [];

        public void Ensure(int side, int count)
        {
            if (F.Length < side)
            {
                F = new float[side];
                Column = new float[side];
                Z = new float[side + 1];
                V = new int[side];
                Index = new int[side];
            }
            if (Distance.Length < count)
            {
                Distance = new float[count];
                NearestX = new int[count];
                NearestY = new int[count];
            }
        }

        public void EnsureRegions(int count)
        {
            if (Seen.Length < count)
            {
                Seen = new bool[count];
                Region = new int[count];
            }
        }
    }
}
