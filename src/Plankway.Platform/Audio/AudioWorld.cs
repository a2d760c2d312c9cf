using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Plankway.Platform.Audio;

/// <summary>
/// The sound of one scene: turns what its audio sources do into calls on the host's device. Each
/// playing copy of a clip is a voice with a number; a source's own clip is one voice and each of
/// its one-shots another, so one-shots overlap each other and the source's clip. Voices run on the
/// scene's real time, so sound goes on while the game is paused. Nothing here waits for the frame:
/// starts, stops and volume changes reach the device at once, and a voice that has run out is
/// retired the next time the world is touched or updated. Frame thread only.
/// </summary>
public sealed class AudioWorld
{
    /// <summary>More voices than this at once is a runaway; the oldest one-shot makes room.</summary>
    public const int MaxVoices = 32;

    private readonly Scene.Scene _scene;
    private readonly List<Voice> _voices = new(MaxVoices);
    private readonly Stack<Voice> _spare = new(MaxVoices);
    private IAudioDevice _device = new NullAudioDevice();
    private float _masterVolume = 1f;
    private int _lastId;

    internal AudioWorld(Scene.Scene scene)
    {
        _scene = scene;
    }

    /// <summary>The scene's audio world; it starts with a silent <see cref="NullAudioDevice"/>.</summary>
    public static AudioWorld For(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Audio;
    }

    /// <summary>
    /// Where the voices go. Replacing the device moves every voice still sounding onto the new one at
    /// its current position, so a host may attach its device after the first sounds have started.
    /// Null puts back a silent <see cref="NullAudioDevice"/>.
    /// </summary>
    [AllowNull]
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            var next = value ?? new NullAudioDevice();
            if (ReferenceEquals(next, _device))
            {
                return;
            }
            RetireEnded();
            var now = Now;
            foreach (var v in _voices)
            {
                _device.StopVoice(v.Id);
            }
            _device = next;
            foreach (var v in _voices)
            {
                next.StartVoice(v.Id, v.Clip, v.Gain, v.Loop, Position(v, now));
            }
        }
    }

    /// <summary>A gain over every voice (a host's mute), 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Clamp01(value);
            for (var i = 0; i < _voices.Count; i++)
            {
                PushGain(_voices[i]);
            }
        }
    }

    /// <summary>Voices sounding now.</summary>
    public int VoiceCount
    {
        get
        {
            RetireEnded();
            return _voices.Count;
        }
    }

    /// <summary>Once a frame, after the scene's frame: retires ended voices and lets the device fill its buffers.</summary>
    public void Update()
    {
        RetireEnded();
        _device.Update();
    }

    private double Now => _scene.Clock.RealTimeAsDouble;

    internal int Start(AudioSource source, AudioClip clip, bool loop, bool oneShot, float scale, float offset)
    {
        RetireEnded();
        if (_voices.Count >= MaxVoices)
        {
            MakeRoom();
        }
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        _lastId = _lastId == int.MaxValue ? 1 : _lastId + 1;
        v.Id = _lastId;
        v.Source = source;
        v.Clip = clip;
        v.Loop = loop;
        v.OneShot = oneShot;
        v.Scale = scale;
        v.Started = Now - offset;
        v.Gain = GainOf(source, scale);
        _voices.Add(v);
        _device.StartVoice(v.Id, clip, v.Gain, loop, offset);
        return v.Id;
    }

    internal void Stop(int id)
    {
        var index = IndexOf(id);
        if (index >= 0)
        {
            Release(index);
        }
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_voices[i].Source, source))
            {
                Release(i);
            }
        }
    }

    /// <summary>The source's volume changed: every voice of it follows, its one-shots too.</summary>
    internal void Refresh(AudioSource source)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (ReferenceEquals(_voices[i].Source, source))
            {
                PushGain(_voices[i]);
            }
        }
    }

    internal bool IsSounding(int id)
    {
        var index = IndexOf(id);
        return index >= 0 && !HasEnded(_voices[index], Now);
    }

    /// <summary>Seconds into the clip of a sounding voice, or -1.</summary>
    internal float PositionOf(int id)
    {
        var index = IndexOf(id);
        var now = Now;
        return index >= 0 && !HasEnded(_voices[index], now) ? Position(_voices[index], now) : -1f;
    }

    private void PushGain(Voice v)
    {
        var gain = GainOf(v.Source, v.Scale);
        // A fade sets the volume every frame; an unchanged gain is not worth a device call.
        if (gain != v.Gain)
        {
            v.Gain = gain;
            _device.SetVoiceGain(v.Id, gain);
        }
    }

    private float GainOf(AudioSource source, float scale) => Clamp01(source.Volume * scale * _masterVolume);

    private void RetireEnded()
    {
        var now = Now;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (HasEnded(_voices[i], now))
            {
                Release(i);
            }
        }
    }

    private void MakeRoom()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].OneShot)
            {
                Release(i);
                return;
            }
        }
        Release(0);
    }

    private void Release(int index)
    {
        var v = _voices[index];
        // RemoveAt keeps the rest in start order, which MakeRoom relies on to find the oldest.
        _voices.RemoveAt(index);
        _device.StopVoice(v.Id);
        v.Source = null!;
        v.Clip = null!;
        _spare.Push(v);
    }

    private int IndexOf(int id)
    {
        if (id == 0)
        {
            return -1;
        }
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    private static bool HasEnded(Voice v, double now) => !v.Loop && now - v.Started >= v.Clip.Length;

    private static float Position(Voice v, double now)
    {
        var elapsed = Math.Max(0.0, now - v.Started);
        var length = v.Clip.Length;
        if (length <= 0f)
        {
            return 0f;
        }
        return (float)(v.Loop ? elapsed % length : Math.Min(elapsed, length));
    }

    private static float Clamp01(float value) => value > 0f ? (value < 1f ? value : 1f) : 0f;

    private sealed class Voice
    {
        public int Id;
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public bool Loop;
        public bool OneShot;
        public float Scale;
        public float Gain;
        public double Started;
    }
}
