using System.Diagnostics.CodeAnalysis;

namespace Plankway.Platform.Audio;

/// <summary>
/// Clips made in code, by name: whoever owns the sounds adds how to make each one, and templates
/// name them (see <see cref="AudioAssets"/>). A clip is made on first request and then shared for
/// the registry's life: its samples never change, so every source and every copy of a template may
/// hold the same clip object. Safe to read from several threads (tests run side by side), and clips
/// asked for on different threads are made side by side: each waits only for its own.
/// </summary>
public sealed class ClipRegistry
{
    private readonly Dictionary<string, Lazy<AudioClip>> _made = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private readonly Lock _lock = new();

    /// <summary>Every name added, in the order added: what an error lists when a name is not known.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            lock (_lock)
            {
                return _names.ToArray();
            }
        }
    }

    /// <exception cref="ArgumentException">The name is blank or already taken.</exception>
    public void Add(string name, Func<AudioClip> make)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (_lock)
        {
            if (!_made.TryAdd(name, new Lazy<AudioClip>(
                () => make() ?? throw new InvalidOperationException($"The maker of clip '{name}' gave no clip."),
                LazyThreadSafetyMode.ExecutionAndPublication)))
            {
                throw new ArgumentException($"A clip named '{name}' is already registered.", nameof(name));
            }
            _names.Add(name);
        }
    }

    /// <exception cref="KeyNotFoundException">No clip has that name; the message lists the names there are.</exception>
    public AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"No clip made in code is named '{name}' ({Listing()}).");

    /// <exception cref="InvalidOperationException">The clip's maker gave nothing back.</exception>
    public bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        Lazy<AudioClip>? made;
        lock (_lock)
        {
            _made.TryGetValue(name, out made);
        }
        if (made is null)
        {
            clip = null;
            return false;
        }
        clip = made.Value;
        return true;
    }

    /// <summary>The names for a message: "A, B, C", or "none are registered".</summary>
    public string Listing()
    {
        var names = Names;
        return names.Count == 0 ? "none are registered" : string.Join(", ", names);
    }
}
