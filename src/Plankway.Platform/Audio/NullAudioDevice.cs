namespace Plankway.Platform.Audio;

/// <summary>
/// The device of a scene without sound: headless runs, tests, a machine without a sound card.
/// It plays nothing but remembers what would be sounding now and the last calls it got, so that a
/// test can ask "did both taps sound?". The history is bounded, so a long headless run stays small.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public const int DefaultHistoryCapacity = 256;

    private readonly List<AudioDeviceEvent> _history;
    private readonly Dictionary<int, AudioDeviceEvent> _sounding = new();
    private readonly int _capacity;

    public NullAudioDevice(int historyCapacity = DefaultHistoryCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(historyCapacity, 1);
        _capacity = historyCapacity;
        _history = new List<AudioDeviceEvent>(historyCapacity);
    }

    /// <summary>Voices started since the device was made or cleared.</summary>
    public int StartCount { get; private set; }

    /// <summary>The last calls, oldest first.</summary>
    public IReadOnlyList<AudioDeviceEvent> History => _history;

    /// <summary>Voices started and not yet stopped.</summary>
    public int SoundingCount => _sounding.Count;

    /// <summary>How many voices of this clip are sounding at once.</summary>
    public int CountSounding(AudioClip clip)
    {
        var count = 0;
        foreach (var state in _sounding.Values)
        {
            if (ReferenceEquals(state.Clip, clip))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The start of a sounding voice, with its latest gain.</summary>
    public bool TryGetSounding(int voice, out AudioDeviceEvent state) => _sounding.TryGetValue(voice, out state);

    public void Clear()
    {
        _history.Clear();
        _sounding.Clear();
        StartCount = 0;
    }

    public void StartVoice(int voice, AudioClip clip, float gain, bool loop, float offsetSeconds)
    {
        var start = new AudioDeviceEvent(AudioDeviceEventKind.Start, voice, clip, gain, loop, offsetSeconds);
        _sounding[voice] = start;
        StartCount++;
        Record(start);
    }

    public void SetVoiceGain(int voice, float gain)
    {
        if (_sounding.TryGetValue(voice, out var state))
        {
            _sounding[voice] = state with { Gain = gain };
            Record(state with { Kind = AudioDeviceEventKind.Gain, Gain = gain });
        }
    }

    public void StopVoice(int voice)
    {
        if (_sounding.Remove(voice, out var state))
        {
            Record(state with { Kind = AudioDeviceEventKind.Stop });
        }
    }

    public void Update()
    {
    }

    private void Record(AudioDeviceEvent e)
    {
        if (_history.Count == _capacity)
        {
            _history.RemoveAt(0);
        }
        _history.Add(e);
    }
}
