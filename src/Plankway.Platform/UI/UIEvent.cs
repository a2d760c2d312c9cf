using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// A notification without a value (a click, a press, a release): the <see cref="UIEventBase.Calls"/> set up
/// in data run first, in order, then the code listeners. A listener added or removed while the event runs
/// takes part from the next time on. In a template:
/// <code>"OnClick": { "Calls": [ { "Target": "@screen", "Component": "UITitleScreen", "Method": "StartButton" } ] }</code>
/// </summary>
public sealed class UIEvent : UIEventBase
{
    [NonSerialized]
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    private protected override Type? ValueType => null;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action[_listeners.Length + 1];
        _listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners = grown;
    }

    /// <summary>Removes one registration of a listener (the last one added, if it was added twice).</summary>
    public void RemoveListener(Action listener)
    {
        var index = Array.LastIndexOf(_listeners, listener);
        if (index < 0)
        {
            return;
        }
        var shrunk = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, shrunk, 0, index);
        Array.Copy(_listeners, index + 1, shrunk, index, _listeners.Length - index - 1);
        _listeners = shrunk;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke() => Invoke(null, null);

    internal void Invoke(Component? sender, string? eventName)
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
                    binding.Call!();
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
                listeners[i]();
            }
            catch (Exception e)
            {
                Guard(e, -1, null, sender, eventName);
            }
        }
    }
}
