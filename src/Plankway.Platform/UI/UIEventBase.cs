using System.Reflection;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// What <see cref="UIEvent"/> and <see cref="UIEvent{T}"/> share: the calls set up in data, bound on first
/// use. A call that cannot be bound (no target, no such component or method) is reported once in the
/// log of the widget's scene and skipped from then on; a call that throws is logged and the others still run.
/// </summary>
public abstract class UIEventBase
{
    /// <summary>The calls made, in order, before the code listeners.</summary>
    public List<UICall> Calls { get; set; } = new();

    /// <summary>The last binding problem, in words (also logged), or null.</summary>
    [field: NonSerialized]
    public string? LastError { get; private set; }

    /// <summary>Binds every call now, so that mistakes show at load time rather than at the first click; false if any failed.</summary>
    public bool BindAll(Component? sender = null, string? eventName = null)
    {
        var ok = true;
        var calls = Calls;
        if (calls is null)
        {
            return true;
        }
        for (var i = 0; i < calls.Count; i++)
        {
            ok &= Bind(i, sender, eventName) is not null;
        }
        return ok;
    }

    /// <summary>The value type this event passes to Dynamic calls, or null.</summary>
    private protected abstract Type? ValueType { get; }

    private protected UICallBinding? Bind(int index, Component? sender, string? eventName)
    {
        var call = Calls[index];
        if (call is null || call.Failed)
        {
            return null;
        }
        if (call.Binding is { } existing)
        {
            return existing;
        }
        UICallBinding? binding;
        string? error;
        try
        {
            binding = UICallBinding.Resolve(call, ValueType, out error);
        }
        catch (Exception e)
        {
            binding = null;
            error = $"it could not be bound: {Unwrap(e).Message}";
        }
        if (binding is null)
        {
            call.Failed = true;
            Report(index, call, sender, eventName, error ?? "it could not be bound", warning: false);
            return null;
        }
        call.Binding = binding;
        return binding;
    }

    /// <summary>Runs one bound delegate, keeping an exception inside this call.</summary>
    private protected void Guard(Exception e, int index, UICall? call, Component? sender, string? eventName)
    {
        var scene = SceneOf(sender, call);
        if (scene is { RethrowComponentErrors: true })
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(Unwrap(e)).Throw();
        }
        var where = Describe(index, call, sender, eventName);
        LogTo(scene)?.Error($"{where} failed: {Unwrap(e)}");
    }

    private protected void ReportGone(int index, UICall call, Component? sender, string? eventName)
    {
        call.Failed = true;
        Report(index, call, sender, eventName, "its component was destroyed", warning: true);
    }

    private void Report(int index, UICall call, Component? sender, string? eventName, string reason, bool warning)
    {
        var text = $"{Describe(index, call, sender, eventName)}: {reason}";
        LastError = text;
        var log = LogTo(SceneOf(sender, call));
        if (warning)
        {
            log?.Warning(text);
        }
        else
        {
            log?.Error(text);
        }
    }

    private static string Describe(int index, UICall? call, Component? sender, string? eventName)
    {
        var owner = sender?.ToString() ?? "UI event";
        var name = eventName is null ? "" : "." + eventName;
        return call is null ? $"{owner}{name} listener" : $"{owner}{name} call {index + 1} ({call})";
    }

    private static Scene.Scene? SceneOf(Component? sender, UICall? call) => sender?.Scene ?? call?.Target?.Scene;

    private static GameLog? LogTo(Scene.Scene? scene) => scene?.Log;

    private static Exception Unwrap(Exception e) => e is TargetInvocationException { InnerException: { } inner } ? inner : e;
}
