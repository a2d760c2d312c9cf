using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tweening;

/// <summary>
/// The tweens and tween-style delayed calls of one scene (game code reaches it as <c>Tweens</c>).
/// <list type="bullet">
/// <item>Tweens advance in step 6 of the frame, after routines and named delayed calls, in the order they
///   were made, starting with the frame after the one they were made in (so one made inside another's
///   callback waits for the next frame too). Game time by default; <see cref="Tween.SetRealTime"/> for real time.</item>
/// <item>Start values (current position, scale, alpha) are taken at the first step, after any delay.</item>
/// <item>A tween belongs to its target object, or to the object or component given as owner. It dies silently,
///   with no callback, at the first step after that object (or one above it) or component is destroyed or queued
///   for destruction. It keeps running while its object is inactive, so a hidden counter still ends where it should.</item>
/// <item>The last step writes the end value exactly and then runs the completion callback; a completion callback
///   may start a new tween on the same target. A length of 0 ends at the next step with the end value.</item>
/// <item>A callback that throws is logged and ends its tween; the others go on.</item>
/// </list>
/// Bodies are pooled: making a tween allocates only until the pool has grown to the busiest moment, and
/// stepping never allocates.
/// </summary>
public sealed class TweenRunner
{
    private readonly Scene.Scene _scene;
    private readonly List<TweenState> _tweens = new(256);
    private readonly Stack<TweenState> _pool = new(StatesMadeAhead);
    private bool _hasDead;

    // A busy scene runs a hundred or so tweens at once; their bodies are made with the scene.
    private const int StatesMadeAhead = 128;

    internal TweenRunner(Scene.Scene scene)
    {
        _scene = scene;
        for (var i = 0; i < StatesMadeAhead; i++)
        {
            _pool.Push(new TweenState(this));
        }
    }

    /// <summary>Tweens and delayed calls that have not ended yet.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Runs a number from one value to another, handing each new value to onUpdate.</summary>
    public Tween Value(SceneObject owner, float from, float to, float seconds, Action<float> onUpdate)
    {
        CheckTarget(owner);
        return MakeValue(owner, null, from, to, seconds, onUpdate);
    }

    /// <summary>Runs a number from one value to another for a component, handing each new value to onUpdate.</summary>
    public Tween Value(Component owner, float from, float to, float seconds, Action<float> onUpdate)
    {
        CheckOwner(owner);
        return MakeValue(null, owner, from, to, seconds, onUpdate);
    }

    /// <summary>Moves an object to a world position.</summary>
    public Tween Position(SceneObject target, Vector3 position, float seconds) =>
        MakePlacement(TweenKind.Position, target, position, seconds);

    /// <summary>Moves an object to a position relative to its parent.</summary>
    public Tween LocalPosition(SceneObject target, Vector3 localPosition, float seconds) =>
        MakePlacement(TweenKind.LocalPosition, target, localPosition, seconds);

    /// <summary>Moves an object to a world height; its world x and z are left to whatever else moves them.</summary>
    public Tween Height(SceneObject target, float y, float seconds) =>
        MakePlacement(TweenKind.Height, target, new Vector3(y, 0f, 0f), seconds);

    /// <summary>Moves an object to a height relative to its parent (local Y, absolute, not an offset).</summary>
    public Tween LocalHeight(SceneObject target, float localY, float seconds) =>
        MakePlacement(TweenKind.LocalHeight, target, new Vector3(localY, 0f, 0f), seconds);

    /// <summary>Scales an object (its local scale) to a size.</summary>
    public Tween Scale(SceneObject target, Vector3 scale, float seconds) =>
        MakePlacement(TweenKind.Scale, target, scale, seconds);

    /// <summary>
    /// Fades an object and everything below it (active or not) to an alpha: mesh renderers through their own
    /// material instance (made blended, so the shared material and other copies stay as they are), 3D text,
    /// and every component that is an <see cref="IAlphaTarget"/>. All parts go from the alpha of the first
    /// part found (the object's own before its children's) when the fade starts.
    /// </summary>
    public Tween Alpha(SceneObject target, float alpha, float seconds) =>
        MakePlacement(TweenKind.Alpha, target, new Vector3(alpha, 0f, 0f), seconds);

    /// <summary>Calls back once after a number of seconds; it belongs to no object and ends only by time or cancel.</summary>
    public Tween DelayedCall(float seconds, Action callback) => MakeCall(seconds, callback, null, null);

    /// <summary>Calls back once after a number of seconds, unless the owner object is destroyed first.</summary>
    public Tween DelayedCall(float seconds, Action callback, SceneObject owner)
    {
        CheckTarget(owner);
        return MakeCall(seconds, callback, owner, null);
    }

    /// <summary>Calls back once after a number of seconds, unless the owner component is destroyed first.</summary>
    public Tween DelayedCall(float seconds, Action callback, Component owner)
    {
        CheckOwner(owner);
        return MakeCall(seconds, callback, null, owner);
    }

    /// <summary>
    /// Cancels, without callbacks, every tween that moves this object or belongs to it or to one of its
    /// components. Tweens of the objects below it are left alone.
    /// </summary>
    public void CancelAll(SceneObject target)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var s = _tweens[i];
            if (!s.IsDead && (s.Target == target || (s.OwnerComponent is { } c && c.Owner == target)))
            {
                Kill(s);
            }
        }
    }

    /// <summary>Cancels, without callbacks, every tween and delayed call that belongs to this component.</summary>
    public void CancelAll(Component owner)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var s = _tweens[i];
            if (!s.IsDead && s.OwnerComponent == owner)
            {
                Kill(s);
            }
        }
    }

    /// <summary>Whether any tween is running that moves this object or belongs to it.</summary>
    public bool IsTweening(SceneObject target)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var s = _tweens[i];
            if (!s.IsDead && (s.Target == target || (s.OwnerComponent is { } c && c.Owner == target)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Step 6 of the frame, after routines and named delayed calls.</summary>
    internal void Advance(float gameDeltaTime, float realDeltaTime)
    {
        var frame = _scene.Clock.FrameCount;
        // Tweens made during this walk sit past count; they also carry this frame's number, which keeps them out.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _tweens[i];
            if (s.IsDead || s.CreatedFrame >= frame)
            {
                continue;
            }
            if (IsGone(s))
            {
                Kill(s);
                continue;
            }
            var generation = s.Generation;
            bool finished;
            try
            {
                finished = s.Step(s.RealTime ? realDeltaTime : gameDeltaTime);
            }
            catch (Exception e) when (!_scene.RethrowComponentErrors)
            {
                _scene.Log.Error($"{s.Describe()} failed in its update: {e}");
                Kill(s);
                continue;
            }
            // An update callback may have cancelled or completed its own tween already.
            if (finished && s.Generation == generation)
            {
                Finish(s);
            }
        }
        Compact();
    }

    internal void Cancel(TweenState s) => Kill(s);

    internal void CompleteNow(TweenState s)
    {
        if (IsGone(s))
        {
            Kill(s);
            return;
        }
        var generation = s.Generation;
        try
        {
            s.ApplyEnd();
        }
        catch (Exception e) when (!_scene.RethrowComponentErrors)
        {
            _scene.Log.Error($"{s.Describe()} failed in its update: {e}");
            Kill(s);
            return;
        }
        if (s.Generation == generation)
        {
            Finish(s);
        }
    }

    private Tween MakeValue(SceneObject? ownerObject, Component? ownerComponent, float from, float to, float seconds, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var s = Rent(TweenKind.Value, ownerObject, ownerComponent, seconds);
        s.From = new Vector3(from, 0f, 0f);
        s.To = new Vector3(to, 0f, 0f);
        s.ValueCallback = onUpdate;
        return new Tween(s);
    }

    private Tween MakePlacement(TweenKind kind, SceneObject target, Vector3 to, float seconds)
    {
        CheckTarget(target);
        var s = Rent(kind, target, null, seconds);
        s.To = to;
        return new Tween(s);
    }

    private Tween MakeCall(float seconds, Action callback, SceneObject? ownerObject, Component? ownerComponent)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Rent(TweenKind.Call, ownerObject, ownerComponent, seconds);
        s.Call = callback;
        return new Tween(s);
    }

    private TweenState Rent(TweenKind kind, SceneObject? target, Component? owner, float seconds)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState(this);
        s.Begin(kind, target, owner, seconds, _scene.Clock.FrameCount);
        _tweens.Add(s);
        ActiveCount++;
        return s;
    }

    private void Finish(TweenState s)
    {
        // Dead before the callbacks run: a completion that starts a new tween on the same target, or
        // cancels everything on it, must not meet this one still running.
        Kill(s);
        Invoke(s, s.Call, "call");
        Invoke(s, s.CompleteCallback, "completion");
    }

    private void Invoke(TweenState s, Action? callback, string what)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e) when (!_scene.RethrowComponentErrors)
        {
            _scene.Log.Error($"{s.Describe()} failed in its {what}: {e}");
        }
    }

    private void Kill(TweenState s)
    {
        if (s.IsDead)
        {
            return;
        }
        s.IsDead = true;
        s.Generation++;
        ActiveCount--;
        _hasDead = true;
    }

    /// <summary>Closes the holes of ended tweens and gives their bodies back to the pool, keeping creation order.</summary>
    private void Compact()
    {
        if (!_hasDead)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var s = _tweens[read];
            if (s.IsDead)
            {
                s.Reset();
                _pool.Push(s);
            }
            else
            {
                _tweens[write++] = s;
            }
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
        _hasDead = false;
    }

    private bool IsGone(TweenState s)
    {
        if (s.Target is not null && IsGone(s.Target))
        {
            return true;
        }
        return s.OwnerComponent is { } c && (!c.IsAlive || c.IsPendingDestroy || IsGone(c.Owner));
    }

    private static bool IsGone(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.IsDestroyed || p.IsPendingDestroy)
            {
                return true;
            }
        }
        return false;
    }

    private void CheckTarget(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Scene != _scene)
        {
            throw new ArgumentException($"'{target.Name}' is not in this scene; only live objects of the scene can be tweened.", nameof(target));
        }
    }

    private void CheckOwner(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.Scene != _scene)
        {
            throw new ArgumentException($"{owner} is not in this scene.", nameof(owner));
        }
    }
}
