namespace Plankway.Game.Tests;

/// <summary>
/// A fresh launch of the game for one test: the game's class-wide state (<see cref="ClassWideState"/>)
/// emptied when this is made and again when it is disposed, so that nothing of one test's game is met by
/// the next. Test classes that touch that state derive from it and join <see cref="Collection"/>; a harness
/// that builds a game for a test derives from it instead of the test class. One lives at a time in the
/// process: a second waits until the first is disposed, so that a test of another collection that needs
/// the game in this process (a window test laying out the screens headless) cannot meet a race half-way.
/// </summary>
public abstract class FreshLaunch : IDisposable
{
    public const string Collection = "class-wide state";

    // Long beyond any one test; a wait this long is a second fresh launch made inside the first.
    private static readonly TimeSpan WaitLimit = TimeSpan.FromMinutes(5);

    private static readonly SemaphoreSlim Gate = new(1, 1);
    private static readonly Lock HolderLock = new();
    private static WeakReference<FreshLaunch>? _holder;
    private static string _holderName = "";

    private bool _holding;

    protected FreshLaunch()
    {
        Take();
        ClassWideState.Reset();
    }

    public virtual void Dispose()
    {
        if (!_holding)
        {
            return;
        }
        _holding = false;
        ClassWideState.Reset();
        lock (HolderLock)
        {
            _holder = null;
        }
        Gate.Release();
        GC.SuppressFinalize(this);
    }

    private void Take()
    {
        var started = DateTime.UtcNow;
        while (!Gate.Wait(TimeSpan.FromSeconds(1)))
        {
            // A derived constructor that throws leaves a half-made test that nobody disposes. It is garbage
            // once the constructor is gone, so when it has been collected the gate counts as given back and
            // one failed test does not stall every test after it.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            lock (HolderLock)
            {
                if (_holder is { } holder && !holder.TryGetTarget(out _))
                {
                    Hold();
                    return;
                }
            }
            if (DateTime.UtcNow - started > WaitLimit)
            {
                throw new InvalidOperationException(
                    $"{GetType().Name} waited {WaitLimit.TotalMinutes} minutes for the game's class-wide state, still held by {_holderName}: a fresh launch made inside another?");
            }
        }
        lock (HolderLock)
        {
            Hold();
        }
    }

    private void Hold()
    {
        _holder = new WeakReference<FreshLaunch>(this);
        _holderName = GetType().Name;
        _holding = true;
    }
}
