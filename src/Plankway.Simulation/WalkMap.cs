using System.Numerics;

namespace Plankway.Simulation;

/// <summary>
/// A joystick level seen from above as a grid of 0.2 m cells: the cells where the avatar would touch a
/// still "LoseObject" volume (the sea, a pond) are shut, the cells a moving hazard can sweep are slow,
/// and every open cell knows how far it is from the "WinTrigger" the shortest way round, the slow cells
/// counting several times their length. Going downhill on that distance is the way home; where a hazard
/// stands in the way the bot waits or steps aside on its own.
/// </summary>
public sealed class WalkMap
{
    public const float Cell = 0.2f;

    // Ground a hazard sweeps costs this many times its length: a detour of a few metres beats waiting.
    private const float SlowFactor = 5f;

    private readonly Vector2 _origin;
    private readonly int _width;
    private readonly int _height;
    private readonly bool[] _shut;
    private readonly float[] _weight;
    private readonly float[] _toGoal;

    /// <summary>
    /// The most cells a map may have: 1,000,000 (for example 200 m by 200 m, or 40 m by 1 km), some 9 MB.
    /// The levels use a few percent of it; a map sized from a coordinate no level can have would
    /// otherwise take all the memory there is, or more cells than an array can hold.
    /// </summary>
    public const int MaxCells = 1_000_000;

    private WalkMap(Vector2 min, int width, int height)
    {
        _origin = min;
        _width = width;
        _height = height;
        _shut = new bool[_width * _height];
        _weight = new float[_width * _height];
        Array.Fill(_weight, 1f);
        _toGoal = new float[_width * _height];
        Array.Fill(_toGoal, float.PositiveInfinity);
    }

    /// <summary>A map over the rectangle from <paramref name="min"/> to <paramref name="max"/>, or null with the reason when it would be too big.</summary>
    public static WalkMap? TryCreate(Vector2 min, Vector2 max, out string? problem)
    {
        problem = null;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
        {
            problem = $"the ground to map does not lie at finite coordinates ({min} to {max})";
            return null;
        }
        // In doubles: a span of 3e9 m is more cells than an int holds.
        var width = Math.Max(1d, Math.Ceiling(((double)max.X - min.X) / Cell));
        var height = Math.Max(1d, Math.Ceiling(((double)max.Y - min.Y) / Cell));
        if (width * height > MaxCells)
        {
            problem = $"the ground to map is {max.X - min.X:0.#} m by {max.Y - min.Y:0.#} m, more than the walk map covers ({MaxCells:N0} cells of {Cell} m)";
            return null;
        }
        return new WalkMap(min, (int)width, (int)height);
    }

    /// <summary>Shuts every cell whose middle lies within <paramref name="clearance"/> of the patch.</summary>
    public void Shut(GroundPatch patch, float clearance)
    {
        ForCells(patch.Center, patch.HalfAcross + patch.HalfAlong + clearance, (cell, at) =>
        {
            if (Vector2.Distance(at, patch.Nearest(at)) < clearance)
            {
                _shut[cell] = true;
            }
        });
    }

    /// <summary>Shuts every cell whose middle lies within <paramref name="radius"/> of <paramref name="centre"/>.</summary>
    public void Shut(Vector2 centre, float radius)
    {
        ForCells(centre, radius, (cell, at) =>
        {
            if (Vector2.Distance(at, centre) < radius)
            {
                _shut[cell] = true;
            }
        });
    }

    /// <summary>Makes the cells within <paramref name="radius"/> of <paramref name="centre"/> slow going.</summary>
    public void Slow(Vector2 centre, float radius)
    {
        ForCells(centre, radius, (cell, at) =>
        {
            if (Vector2.Distance(at, centre) < radius)
            {
                _weight[cell] = SlowFactor;
            }
        });
    }

    /// <summary>Works out every open cell's distance to the goal patches (their open cells are 0).</summary>
    public void Solve(IReadOnlyList<GroundPatch> goals)
    {
        var queue = new PriorityQueue<int, float>();
        for (var cell = 0; cell < _shut.Length; cell++)
        {
            if (_shut[cell])
            {
                continue;
            }
            var at = Middle(cell);
            foreach (var goal in goals)
            {
                if (Vector2.Distance(at, goal.Nearest(at)) < 1e-4f)
                {
                    _toGoal[cell] = 0f;
                    queue.Enqueue(cell, 0f);
                    break;
                }
            }
        }
        Span<(int Dx, int Dy, float Length)> steps =
        [
            (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
            (1, 1, MathF.Sqrt(2f)), (1, -1, MathF.Sqrt(2f)), (-1, 1, MathF.Sqrt(2f)), (-1, -1, MathF.Sqrt(2f)),
        ];
        while (queue.TryDequeue(out var cell, out var distance))
        {
            if (distance > _toGoal[cell])
            {
                continue;
            }
            var cx = cell % _width;
            var cy = cell / _width;
            foreach (var (dx, dy, length) in steps)
            {
                var nx = cx + dx;
                var ny = cy + dy;
                if (nx < 0 || ny < 0 || nx >= _width || ny >= _height)
                {
                    continue;
                }
                var next = ny * _width + nx;
                // No cutting a corner between two shut cells.
                if (_shut[next] || (dx != 0 && dy != 0 && (_shut[cy * _width + nx] || _shut[ny * _width + cx])))
                {
                    continue;
                }
                var through = distance + length * Cell * 0.5f * (_weight[cell] + _weight[next]);
                if (through < _toGoal[next])
                {
                    _toGoal[next] = through;
                    queue.Enqueue(next, through);
                }
            }
        }
    }

    /// <summary>Whether the avatar standing here would be in (or next to) still water; outside the map counts as shut.</summary>
    public bool IsShut(Vector2 at)
    {
        var cell = CellAt(at);
        return cell < 0 || _shut[cell];
    }

    /// <summary>The way left to the goal from here; infinite where there is none.</summary>
    public float ToGoal(Vector2 at)
    {
        var cell = CellAt(at);
        return cell < 0 ? float.PositiveInfinity : _toGoal[cell];
    }

    private int CellAt(Vector2 at)
    {
        var x = (int)MathF.Floor((at.X - _origin.X) / Cell);
        var y = (int)MathF.Floor((at.Y - _origin.Y) / Cell);
        return x < 0 || y < 0 || x >= _width || y >= _height ? -1 : y * _width + x;
    }

    private Vector2 Middle(int cell) => _origin + new Vector2((cell % _width + 0.5f) * Cell, (cell / _width + 0.5f) * Cell);

    private void ForCells(Vector2 centre, float reach, Action<int, Vector2> visit)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((centre.X - reach - _origin.X) / Cell));
        var x1 = Math.Min(_width - 1, (int)MathF.Ceiling((centre.X + reach - _origin.X) / Cell));
        var y0 = Math.Max(0, (int)MathF.Floor((centre.Y - reach - _origin.Y) / Cell));
        var y1 = Math.Min(_height - 1, (int)MathF.Ceiling((centre.Y + reach - _origin.Y) / Cell));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = y * _width + x;
                visit(cell, Middle(cell));
            }
        }
    }
}
