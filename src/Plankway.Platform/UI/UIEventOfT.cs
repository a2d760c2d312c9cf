using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// A notification that carries a value: a slider's new value (<c>UIEvent&lt;float&gt;</c>), a toggle's
/// state (<c>bool</c>), an input's text (<c>string</c>). A call set up in data either ignores the value
/// (no argument or a constant, as on <see cref="UIEvent"/>) or receives it (<c>"Dynamic": true</c>, the
/// method taking one argument of the value's type). Calls run first, then the code listeners.
/// </summary>
public sealed class UIEvent<T> : UIEventBase
{
    [NonSerialized]
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    private protected override Type? ValueType => typeof(T);

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners = grown;
    }

    /// <summary>Removes one registration of a listener (the last one added, if it was added twice).</summary>
    public void RemoveListener(Action<T> listener)
    {
        var index = Array.LastIndexOf(_listeners, listener);
        if (index < 0)
        {
            return;
        }
        var shrunk = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, shrunk, 0, index);
        Array.Copy(_listeners, index + 1, shrunk, index, _listeners.Length - index - 1);
        _listeners = shrunk;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value) => Invoke(value, null, null);

    internal void Invoke(T value, Component? sender, string? eventName)
    {
        var calls = Calls;
        if (calls is not null)
        {
            var count = calls.Count;
            for (var i = 0; i < count && i < calls.Count; i++)
            {
                var binding = Bind(i, sender, eventName);
                if (binding is null)
                {
                    continue;
                }
                if (!binding.IsInstanceAlive)
                {
                    ReportGone(i, calls[i], sender, eventName);
                    continue;
                }
                try
                {
                    if (binding.DynamicCall is Action<T> dynamicCall)
                    {
                        dynamicCall(value);
                    }
                    else
                    {
                        binding.Call!();
                    }
                }
                catch (Exception e)
                {
                    Guard(e, i, calls[i], sender, eventName);
                }
            }
        }
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                Guard(e, -1, null, sender, eventName);
            }
        }
    }
}
