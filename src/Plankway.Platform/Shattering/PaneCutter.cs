using System.Numerics;
using Plankway.Platform.Randomness;

namespace Plankway.Platform.Shattering;

/// <summary>
/// Cuts a convex shape into cells around random seed points: each cell is the part of the shape
/// nearer to its own seed than to any other (the shape clipped by the halfway plane to every other
/// seed), so the cells are convex and together fill the shape exactly. Seeds crowd towards the hit
/// point, so the glass breaks finer where it was struck.
/// </summary>
internal static class PaneCutter
{
    // A side under a quarter of the next smaller one makes a pane, not a block: its seeds keep to the
    // middle of that side, so every cut runs straight through the glass and no sliver peels off a face.
    private const float ThinRatio = 0.25f;

    private const int TriesPerSeed = 8;

    public static List<ConvexCell> Cut(ConvexCell shape, Vector3 min, Vector3 max, Vector3 hit, int count, GameRandom random)
    {
        var seeds = PlaceSeeds(min, max, hit, count, random);
        var cells = new List<ConvexCell>(seeds.Count);
        for (var i = 0; i < seeds.Count; i++)
        {
            var cell = shape.Copy();
            for (var j = 0; j < seeds.Count && !cell.IsEmpty; j++)
            {
                if (j == i)
                {
                    continue;
                }
                var normal = Vector3.Normalize(seeds[j] - seeds[i]);
                cell.Clip(normal, Vector3.Dot(normal, (seeds[i] + seeds[j]) * 0.5f));
            }
            // A seed outside a shape that only fills part of its box (a piece broken again) leaves nothing.
            if (!cell.IsEmpty && cell.Volume() > cell.Epsilon * cell.Epsilon * cell.Epsilon)
            {
                cells.Add(cell);
            }
        }
        return cells;
    }

    public static List<Vector3> PlaceSeeds(Vector3 min, Vector3 max, Vector3 hit, int count, GameRandom random)
    {
        var size = max - min;
        var thinAxis = ThinAxis(size);
        var middle = (min + max) * 0.5f;
        hit = Vector3.Clamp(hit, min, max);
        var tooClose = Math.Max(size.X, Math.Max(size.Y, size.Z)) * 0.02f;
        var seeds = new List<Vector3>(count);
        for (var k = 0; k < count; k++)
        {
            for (var attempt = 0; attempt < TriesPerSeed; attempt++)
            {
                var anywhere = min + size * new Vector3(random.Value, random.Value, random.Value);
                // Pulled part of the way to the hit point, most often a long way (the square makes small
                // shares likelier); the box is convex, so the seed stays inside.
                var share = random.Value;
                var pull = 0.1f + 0.9f * share * share;
                var seed = hit + (anywhere - hit) * pull;
                if (thinAxis == 0)
                {
                    seed.X = middle.X;
                }
                else if (thinAxis == 1)
                {
                    seed.Y = middle.Y;
                }
                else if (thinAxis == 2)
                {
                    seed.Z = middle.Z;
                }
                if (FarFromAll(seeds, seed, tooClose))
                {
                    seeds.Add(seed);
                    break;
                }
            }
        }
        return seeds;
    }

    private static int ThinAxis(Vector3 size)
    {
        var smallest = size.X <= size.Y && size.X <= size.Z ? 0 : size.Y <= size.Z ? 1 : 2;
        var s = smallest == 0 ? size.X : smallest == 1 ? size.Y : size.Z;
        var middle = smallest switch
        {
            0 => Math.Min(size.Y, size.Z),
            1 => Math.Min(size.X, size.Z),
            _ => Math.Min(size.X, size.Y),
        };
        return s < middle * ThinRatio ? smallest : -1;
    }

    private static bool FarFromAll(List<Vector3> seeds, Vector3 seed, float distance)
    {
        foreach (var other in seeds)
        {
            if (Vector3.DistanceSquared(other, seed) < distance * distance)
            {
                return false;
            }
        }
        return true;
    }
}
