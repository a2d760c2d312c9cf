using System.Numerics;
using Plankway.Platform.Scene;
using Plankway.Platform.Tweening;

namespace Plankway.Game;

/// <summary>
/// One column of the slot machine: the container's direct children are its symbols (a <see cref="Slot"/>
/// each), in a loop 140 units apart that scrolls down while <see cref="spin"/> is on and wraps round. At
/// rest exactly one symbol sits on the middle line (local y 0) and the others on the free positions that
/// <see cref="CalcuateSlotPositions"/> recorded. The spin sequence of the mini-game screen starts the reels,
/// stops the first ones in place and lets the last one stop by itself on a fitting symbol.
/// </summary>
public class Reel : Behaviour
{
    /// <summary>Distance between neighbouring symbols along the loop.</summary>
    public const int SlotPitch = 140;

    /// <summary>A symbol that scrolls down to this local y or below jumps up by the loop's length.</summary>
    public const float WrapHeight = -156f;

    /// <summary>The last reel stops on a symbol with StopWindowLow &lt;= local y &lt; StopWindowHigh.</summary>
    public const float StopWindowLow = -3f;

    public const float StopWindowHigh = 3f;

    /// <summary>World units a second at speed 1.</summary>
    public const float ScrollRate = 200f;

    /// <summary>The speed of a spinning reel, and the one it is set back to when it stops.</summary>
    public const float SpinSpeed = 20f;

    public const float SlowDownStep = 2f;

    public const float SlowDownInterval = 0.1f;

    /// <summary>The slowest a reel turns; the slow-down chain ends here.</summary>
    public const float MinimumSpeed = 1f;

    public const float BounceDepth = -20f;

    public const float BounceSeconds = 0.1f;

    public bool spin;

    /// <summary>For the last reel: the type it must stop on; None for no prize.</summary>
    public MiniGameSlotType _lastReelSelectedType = MiniGameSlotType.None;

    public bool canStopLastReel;

    /// <summary>The type this reel last put on its middle line; for the last reel, the middle type of the reel before it.</summary>
    public MiniGameSlotType _previousSelecetdType = MiniGameSlotType.None;

    /// <summary>Scroll speed factor: <see cref="ScrollRate"/> world units a second per unit.</summary>
    public float speed = SpinSpeed;

    /// <summary>The free rest positions for the symbols off the middle line; a placement uses them up.</summary>
    public readonly List<int> _slotPositions = new();

    private bool _reportedBrokenData;

    protected override void OnBeforeFirstFrame()
    {
        spin = false;
        speed = SpinSpeed;
        canStopLastReel = false;
        CalcuateSlotPositions();
    }

    /// <summary>Records where the symbols off the middle line rest now; run while the reel stands still.</summary>
    public void CalcuateSlotPositions()
    {
        _slotPositions.Clear();
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            var y = (int)Owner.GetChild(i).Placement.LocalPosition.Y;
            if (y != 0)
            {
                _slotPositions.Add(y);
            }
        }
    }

    /// <summary>One step of the slow-down of the last reel; it repeats every 0.1 s until the floor or until the reel stops.</summary>
    public void SlowDownSpeed()
    {
        speed -= SlowDownStep;
        if (speed <= MinimumSpeed)
        {
            speed = MinimumSpeed;
            return;
        }
        if (spin)
        {
            CallLater(nameof(SlowDownSpeed), SlowDownInterval);
        }
    }

    /// <summary>
    /// Tells the reel which type ends on its middle line. The last reel only stores it and stops by
    /// itself later; any other reel snaps into a rest arrangement at once (random for None).
    /// </summary>
    public void SetSlotAsSelectedWithType(MiniGameSlotType type, bool lastReel)
    {
        if (lastReel)
        {
            if (type != MiniGameSlotType.None && CountOfType(type) == 0)
            {
                // It could never stop on that type and would turn for ever; it stops as without a prize.
                ReportBrokenData($"no symbol of type {type} to stop on");
                type = MiniGameSlotType.None;
            }
            _lastReelSelectedType = type;
            return;
        }
        if (type == MiniGameSlotType.None)
        {
            RandomPosition();
            return;
        }
        if (CountOfType(type) == 0)
        {
            ReportBrokenData($"no symbol of type {type} to put on the middle line");
            RandomPosition();
            return;
        }
        ArrangeByType(type, storeMiddleType: true);
    }

    /// <summary>Puts the symbols on the recorded positions and the middle line in a random order.</summary>
    public void RandomPosition()
    {
        _slotPositions.Add(0);
        if (_slotPositions.Count != Owner.ChildCount)
        {
            ReportBrokenData($"{_slotPositions.Count - 1} recorded rest positions for {Owner.ChildCount} symbols");
        }
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            if (_slotPositions.Count == 0)
            {
                // Too few positions: the rest stay where they are rather than share one.
                break;
            }
            var k = Random.Range(0, _slotPositions.Count);
            var y = _slotPositions[k];
            SetLocalY(child, y);
            if (y == 0)
            {
                Bounce(child);
                _previousSelecetdType = TypeOf(child);
            }
            _slotPositions.RemoveAt(k);
        }
        _slotPositions.Clear();
    }

    /// <summary>The last reel's rest arrangement on a prize: the prize type on the middle line.</summary>
    public void AdjustSlots() => ArrangeByType(_lastReelSelectedType, storeMiddleType: false);

    /// <summary>The last reel's rest arrangement without a prize: the type that stopped it on the middle line.</summary>
    public void AdjustRandomSlot(MiniGameSlotType middleSlotType) => ArrangeByType(middleSlotType, storeMiddleType: false);

    /// <summary>
    /// Ends whatever is left of a spin at once: no stop rule, no slow-down, no bounce, every symbol back on
    /// a rest position. Used when a new spin starts (over a reel that may still turn or bounce) and when
    /// the screen is left.
    /// </summary>
    public void StopAtRest()
    {
        canStopLastReel = false;
        _lastReelSelectedType = MiniGameSlotType.None;
        CancelCall(nameof(SlowDownSpeed));
        speed = SpinSpeed;
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            if (Tweens.IsTweening(child))
            {
                // Only the middle symbol bounces; caught half-way down it would be recorded as a rest position of its own.
                Tweens.CancelAll(child);
                SetLocalY(child, 0f);
            }
        }
        if (!spin)
        {
            return;
        }
        spin = false;
        // A turning reel still holds the positions recorded when its spin began.
        RandomPosition();
    }

    protected override void OnEveryFrame()
    {
        if (!spin)
        {
            return;
        }
        // Moved in world space, so a scaled reel scrolls fewer of its own units. A slow frame (a busy
        // machine, the 0.1 s clamp) moves in several steps, none longer than the stop window in the reel's
        // own units: one long step could carry every symbol over the window, pass after pass, and the last
        // reel would never stop.
        var distance = speed * ScrollRate * Time.DeltaTime;
        var longest = (StopWindowHigh - StopWindowLow) * MathF.Max(Owner.Placement.LossyScale.Y, 1e-3f) * 0.9f;
        var steps = distance > longest ? (int)MathF.Min(MathF.Ceiling(distance / longest), 64f) : 1;
        var step = new Vector3(0f, -distance / steps, 0f);
        for (var s = 0; s < steps; s++)
        {
            if (!ScrollBy(step))
            {
                return;
            }
        }
    }

    /// <summary>One step of the scroll; false when the last reel stopped on a symbol.</summary>
    private bool ScrollBy(Vector3 step)
    {
        var count = Owner.ChildCount;
        float wrap = count * SlotPitch;
        for (var i = 0; i < count; i++)
        {
            var child = Owner.GetChild(i);
            if (canStopLastReel && StopsOn(child))
            {
                return false;
            }
            child.Placement.Translate(step);
            var p = child.Placement.LocalPosition;
            if (p.Y <= WrapHeight)
            {
                child.Placement.LocalPosition = new Vector3(p.X, p.Y + wrap, p.Z);
            }
        }
        return true;
    }

    /// <summary>The stop rule of the last reel for one symbol; true when the reel stopped on it.</summary>
    private bool StopsOn(SceneObject child)
    {
        var y = child.Placement.LocalPosition.Y;
        var type = TypeOf(child);
        var target = _lastReelSelectedType;
        if (!(y >= StopWindowLow && y < StopWindowHigh) || (type != target && target != MiniGameSlotType.None))
        {
            return false;
        }
        if (target != MiniGameSlotType.None)
        {
            Stop();
            AdjustSlots();
            CustomEventManager.RaisePlayMiniWinAnimation();
            return true;
        }
        if (type != _previousSelecetdType)
        {
            Stop();
            AdjustRandomSlot(type);
            return true;
        }
        Log.Info("oh sorry");
        return false;
    }

    private void Stop()
    {
        canStopLastReel = false;
        spin = false;
        speed = SpinSpeed;
    }

    /// <summary>Every symbol of the type to the middle line, the others to the recorded positions, one draw per symbol.</summary>
    private void ArrangeByType(MiniGameSlotType type, bool storeMiddleType)
    {
        var matching = CountOfType(type);
        if (matching != 1 || _slotPositions.Count != Owner.ChildCount - matching)
        {
            ReportBrokenData($"{matching} symbols of type {type} and {_slotPositions.Count} recorded rest positions for {Owner.ChildCount} symbols");
        }
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            var k = Random.Range(0, _slotPositions.Count);
            if (TypeOf(child) == type)
            {
                SetLocalY(child, 0f);
                Bounce(child);
                if (storeMiddleType)
                {
                    _previousSelecetdType = type;
                }
            }
            else if (_slotPositions.Count > 0)
            {
                SetLocalY(child, _slotPositions[k]);
                _slotPositions.RemoveAt(k);
            }
        }
    }

    private void Bounce(SceneObject symbol)
    {
        Tweens.CancelAll(symbol);
        Tweens.LocalHeight(symbol, BounceDepth, BounceSeconds).SetLoops(1, LoopKind.PingPong);
    }

    private int CountOfType(MiniGameSlotType type)
    {
        var count = 0;
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            if (TypeOf(Owner.GetChild(i)) == type)
            {
                count++;
            }
        }
        return count;
    }

    // A child without a Slot counts as no symbol: it never matches a prize and never stops the reel alone.
    private static MiniGameSlotType TypeOf(SceneObject child) => child.Get<Slot>()?._slotType ?? MiniGameSlotType.None;

    private static void SetLocalY(SceneObject child, float y)
    {
        var p = child.Placement.LocalPosition;
        child.Placement.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>Broken scene data is reported once per reel: the game goes on, with the reel placed as well as it can be.</summary>
    private void ReportBrokenData(string what)
    {
        if (_reportedBrokenData)
        {
            return;
        }
        _reportedBrokenData = true;
        Log.Error($"Reel '{Owner.Name}': scene data breaks the reel's rules ({what}); it keeps running with its symbols placed as far as they go.");
    }
}
