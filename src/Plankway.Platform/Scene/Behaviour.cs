using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Plankway.Platform.Content;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Haptics;
using Plankway.Platform.Input;
using Plankway.Platform.Net;
using Plankway.Platform.Physics;
using Plankway.Platform.Randomness;
using Plankway.Platform.Routines;
using Plankway.Platform.Storage;
using Plankway.Platform.Timing;
using Plankway.Platform.Tweening;

namespace Plankway.Platform.Scene;

/// <summary>
/// Base of the game's own components. Adds the scene's services, routines and named
/// delayed calls to <see cref="Component"/>; see there for the order of a lifetime.
/// The services hang off the scene, never off statics, so two scenes never share a clock.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, int Count), MethodInfo?> MethodCache = new();

    private Scene ActiveScene => Scene ?? throw new InvalidOperationException($"{this} is not in a scene.");

    protected GameClock Time => ActiveScene.Clock;
    protected InputState Input => ActiveScene.Input;
    protected PhysicsWorld Physics => ActiveScene.Physics;
    protected TweenRunner Tweens => ActiveScene.Tweens;
    protected GameLog Log => ActiveScene.Log;
    protected GameRandom Random => ActiveScene.Random;
    protected ContentLibrary Content => ActiveScene.Content;
    protected PreferencesStore Preferences => ActiveScene.Preferences;
    protected DataFolder DataFolder => ActiveScene.DataFolder;
    protected HttpService Net => ActiveScene.Net;
    protected HapticsLibrary Haptics => ActiveScene.Haptics;

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => ActiveScene.Routines.Start(this, routine, null);

    /// <summary>
    /// Starts a routine like <see cref="StartRoutine(IEnumerator)"/> but keeps no handle, for routines that
    /// are never stopped on their own or waited for: their bookkeeping is reused, so frequent short
    /// routines allocate nothing beyond their body. They still end with their object or StopAllRoutines.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => ActiveScene.Routines.Run(this, routine);

    /// <summary>Starts the routine method of this name (no arguments) so that it can be stopped by name.</summary>
    public Routine? StartRoutine(string methodName) => StartRoutine(methodName, null, false);

    /// <summary>Starts the routine method of this name with one argument.</summary>
    public Routine? StartRoutine(string methodName, object? argument) => StartRoutine(methodName, argument, true);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            ActiveScene.Routines.Stop(routine);
        }
    }

    public void StopRoutine(string methodName) => Scene?.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => Scene?.Routines.StopAllOf(this);

    /// <summary>Calls the method of this name (no arguments) after a number of game seconds.</summary>
    public void CallLater(string methodName, float seconds) => CallLater(methodName, seconds, realTime: false);

    /// <summary>Like <see cref="CallLater(string, float)"/> but in real time, running on while the game is paused.</summary>
    public void CallLaterRealTime(string methodName, float seconds) => CallLater(methodName, seconds, realTime: true);

    public void CancelCall(string methodName) => Scene?.Timers.Cancel(this, methodName);

    public void CancelAllCalls() => Scene?.Timers.CancelAllOf(this);

    public bool IsCallPending(string methodName) => Scene?.Timers.IsPending(this, methodName) ?? false;

    public bool IsAnyCallPending() => Scene?.Timers.IsPending(this, null) ?? false;

    /// <summary>Creates a copy of an object (a template prototype or a live object) at the scene root.</summary>
    protected SceneObject Create(SceneObject original) => ActiveScene.Create(original);

    protected SceneObject Create(SceneObject original, Placement? parent) => ActiveScene.Create(original, parent?.Owner);

    protected SceneObject Create(SceneObject original, Vector3 position, Quaternion rotation, Placement? parent = null) =>
        ActiveScene.Create(original, position, rotation, parent?.Owner);

    protected T Create<T>(T original, Placement? parent) where T : Component => ActiveScene.Create(original, parent?.Owner);

    /// <summary>Destroys an object at the end of this frame, or after a delay in game seconds.</summary>
    protected void Destroy(SceneObject target, float delay = 0f) => ActiveScene.Destroy(target, delay);

    protected void Destroy(Component target) => ActiveScene.Destroy(target);

    protected SceneObject? FindWithTag(string tag) => ActiveScene.FindWithTag(tag);

    internal bool InvokeMessage<T>(string methodName, T argument)
    {
        var handler = MessageHandlers.For<T>(GetType(), methodName);
        if (!handler.Exists)
        {
            return false;
        }
        try
        {
            if (handler.WithArgument is Func<Behaviour, T, bool> call && call(this, argument))
            {
                return true;
            }
            if (handler.WithoutArgument is { } plain)
            {
                plain(this);
                return true;
            }
            return false;
        }
        catch (Exception e) when (Scene is { RethrowComponentErrors: false })
        {
            Log.Error($"{this} failed in its message {methodName} work: {e}");
            return true;
        }
    }

    private Routine? StartRoutine(string methodName, object? argument, bool hasArgument)
    {
        var method = FindMethod(GetType(), methodName, hasArgument ? 1 : 0);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Log.Error($"{this}: no routine named {methodName}");
            return null;
        }
        var body = (IEnumerator?)method.Invoke(this, hasArgument ? new[] { argument } : null);
        return body is null ? null : ActiveScene.Routines.Start(this, body, methodName);
    }

    private void CallLater(string methodName, float seconds, bool realTime)
    {
        // The method is looked up once per behaviour type and called through a shared open delegate,
        // so a call by name costs nothing after the first.
        var handler = MessageHandlers.For<object?>(GetType(), methodName).WithoutArgument;
        if (handler is null)
        {
            Log.Error($"{this}: no method named {methodName} to call later");
            return;
        }
        ActiveScene.Timers.Call(this, methodName, handler, seconds, realTime);
    }

    internal static MethodInfo? FindMethod(Type type, string name, int parameterCount) =>
        MethodCache.GetOrAdd((type, name, parameterCount), static key =>
        {
            var (t, methodName, count) = key;
            for (var current = t; current is not null; current = current.BaseType)
            {
                foreach (var m in current.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == methodName && m.GetParameters().Length == count && !m.ContainsGenericParameters)
                    {
                        return m;
                    }
                }
            }
            return null;
        });
}
