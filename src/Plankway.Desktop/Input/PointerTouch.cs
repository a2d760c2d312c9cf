using System.Numerics;
using Plankway.Platform.Input;

namespace Plankway.Desktop.Input;

/// <summary>
/// Turns a held pointer button into the first finger, as a phone reports it: Began on the press, then
/// Moved or Stationary with the movement since the last frame, and one Ended frame after the release.
/// </summary>
internal sealed class PointerTouch
{
    private bool _touching;
    private Vector2 _last;

    /// <summary>This frame's touch for a button state and pointer position, or null when no finger is down.</summary>
    public Touch? Update(bool held, Vector2 position)
    {
        if (!_touching)
        {
            if (!held)
            {
                return null;
            }
            _touching = true;
            _last = position;
            return new Touch(0, position, Vector2.Zero, TouchPhase.Began);
        }
        var delta = position - _last;
        _last = position;
        if (!held)
        {
            _touching = false;
            return new Touch(0, position, delta, TouchPhase.Ended);
        }
        return new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }
}
