using System.Collections;
using System.Globalization;
using System.Numerics;
using Plankway.Platform.Routines;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The floating "+N" the HUD spawns for a plank gate: it counts up +1, +2, ... one number a frame while it
/// pops in size, waits a quarter of a second on the last number, then flies up and goes. Each copy is made
/// from the HUD's inactive template, given its number with <see cref="Init"/> and then switched on.
/// A finished copy is destroyed, so a long session does not pile counters up under the HUD.
/// </summary>
public class PlanksCollected : Behaviour
{
    private const float PopScale = 1.2f;
    private const float PopSeconds = 0.125f;
    private const float FlyDelay = 0.25f;
    private const float FlyToY = 200f;
    private const float FlySeconds = 0.5f;

    // "+1" to "+99" are made once and shared: the count-up writes a new number every frame.
    private static readonly string?[] PlusTexts = new string?[100];

    public UIText? plankCollectedTxt;

    private int _numberCount;

    // Set on the copies only: the template itself is never destroyed.
    [NonSerialized]
    private bool _spawned;

    private readonly Action _popBack;
    private readonly Action _flyUp;
    private readonly Action _finish;

    public PlanksCollected()
    {
        _popBack = PopBack;
        _flyUp = FlyUp;
        _finish = Finish;
        _countUp = new CountUp(this);
    }

    /// <summary>The number to count up to; the HUD sets it before switching the copy on.</summary>
    public void Init(int count)
    {
        _numberCount = count;
        _spawned = true;
    }

    public void Animate()
    {
        RunRoutine(PlankNumberShowRoutine(_numberCount));
        Tweens.Scale(Owner, new Vector3(PopScale), PopSeconds).OnComplete(_popBack);
    }

    protected override void OnEnabled() => Animate();

    /// <summary>
    /// Switched off before its fly-up ended (the HUD went away mid-count), its routine is gone and it would
    /// start again from +1 the next time the HUD comes up, over another level: it goes now instead. Its own
    /// end switches it off too and lands here.
    /// </summary>
    protected override void OnDisabled()
    {
        if (_spawned && Scene is { } scene && Owner.IsAlive)
        {
            scene.Destroy(Owner);
        }
    }

    private IEnumerator PlankNumberShowRoutine(int num)
    {
        _countUp.Begin(num);
        return _countUp;
    }

    // The count-up written out, made with the counter (the HUD makes its counters ahead), so that a gate
    // mid-race allocates nothing for it.
    private readonly CountUp _countUp;

    /// <summary>"+1", "+2" ... one a frame; a count of 0 or less shows no number and the template's text stays.</summary>
    private sealed class CountUp(PlanksCollected counter) : IEnumerator
    {
        private int _num;
        private int _shown;

        public object? Current { get; private set; }

        public void Begin(int num)
        {
            _num = num;
            _shown = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_shown < _num)
            {
                _shown++;
                if (counter.plankCollectedTxt is not null)
                {
                    counter.plankCollectedTxt.Text = PlusText(_shown);
                }
                Current = Wait.EndOfFrame;
                return true;
            }
            Current = null;
            counter.Tweens.DelayedCall(FlyDelay, counter._flyUp, counter.Owner);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void PopBack() => Tweens.Scale(Owner, Vector3.One, PopSeconds);

    private void FlyUp() => Tweens.LocalHeight(Owner, FlyToY, FlySeconds).OnComplete(_finish);

    private void Finish() => Owner.SetActive(false);

    private static string PlusText(int number)
    {
        if ((uint)number >= (uint)PlusTexts.Length)
        {
            return "+" + number.ToString(CultureInfo.InvariantCulture);
        }
        return PlusTexts[number] ??= "+" + number.ToString(CultureInfo.InvariantCulture);
    }
}
