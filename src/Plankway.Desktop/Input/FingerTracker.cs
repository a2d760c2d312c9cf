using System.Numerics;
using Plankway.Platform.Input;

namespace Plankway.Desktop.Input;

/// <summary>
/// Phases for real touch points, which the device reports only as ids and positions: a new id began,
/// a known one moved or stayed, and one that is gone ended (reported once, at its last position).
/// </summary>
internal sealed class FingerTracker
{
    public const int MaxFingers = 10;

    private readonly int[] _ids = new int[MaxFingers];
    private readonly Vector2[] _positions = new Vector2[MaxFingers];
    private readonly bool[] _seen = new bool[MaxFingers];
    private int _count;

    /// <summary>Starts a frame's report.</summary>
    public void Begin()
    {
        Array.Clear(_seen, 0, _count);
    }

    /// <summary>A finger that is down now.</summary>
    public Touch Report(int id, Vector2 position)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_ids[i] == id)
            {
                _seen[i] = true;
                var delta = position - _positions[i];
                _positions[i] = position;
                return new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }
        }
        if (_count < MaxFingers)
        {
            _ids[_count] = id;
            _positions[_count] = position;
            _seen[_count] = true;
            _count++;
        }
        return new Touch(id, position, Vector2.Zero, TouchPhase.Began);
    }

    /// <summary>Ends every finger not reported this frame, handing each to the input state once.</summary>
    public void EndFrame(InputState input)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (_seen[i])
            {
                continue;
            }
            input.AddTouch(new Touch(_ids[i], _positions[i], Vector2.Zero, TouchPhase.Ended));
            _count--;
            _ids[i] = _ids[_count];
            _positions[i] = _positions[_count];
            _seen[i] = _seen[_count];
        }
    }

    public int Count => _count;
}
