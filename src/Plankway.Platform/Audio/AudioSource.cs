using Plankway.Platform.Scene;

namespace Plankway.Platform.Audio;

/// <summary>
/// Plays clips from a scene object: its own clip (<see cref="Play"/>, optionally looping) and any
/// number of one-shots on top (<see cref="PlayOneShot"/>), all at the source's volume. The volume
/// keeps whatever value it is given, out of range included, and reads it back unchanged; the
/// device hears it clamped to 0..1. A source makes sound only while it is running (enabled on an
/// active object); disabling it stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _playOnEnable;

    [NonSerialized]
    private AudioWorld? _world;

    [NonSerialized]
    private int _voice;

    [NonSerialized]
    private float _startAt;

    /// <summary>The source's own clip. Changing it stops the old one; one-shots play on.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            StopOwnClip();
            _clip = value;
            _startAt = 0f;
        }
    }

    /// <summary>Linear gain, 1 = full. Playing voices follow a change at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            _world?.Refresh(this);
        }
    }

    /// <summary>Whether the own clip starts over at its end; takes effect on the next <see cref="Play"/>.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Starts the own clip whenever the source starts running.</summary>
    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    /// <summary>Whether the own clip is sounding (one-shots do not count).</summary>
    public bool IsPlaying => _world is not null && _world.IsSounding(_voice);

    /// <summary>Seconds into the own clip. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get
        {
            if (_world is not null)
            {
                var position = _world.PositionOf(_voice);
                if (position >= 0f)
                {
                    return position;
                }
            }
            return _startAt;
        }
        set
        {
            var length = _clip?.Length ?? 0f;
            var at = value > 0f ? MathF.Min(value, length) : 0f;
            if (IsPlaying)
            {
                _startAt = at;
                Play();
            }
            else
            {
                _startAt = at;
            }
        }
    }

    /// <summary>Plays the own clip from the start (or from <see cref="Time"/> set while stopped), replacing a previous play of it.</summary>
    public void Play()
    {
        if (_world is null || _clip is null)
        {
            return;
        }
        StopOwnClip();
        _voice = _world.Start(this, _clip, _loop, oneShot: false, scale: 1f, offset: _startAt);
        _startAt = 0f;
    }

    /// <summary>Stops the own clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _world?.StopAll(this);
        _voice = 0;
        _startAt = 0f;
    }

    /// <summary>Plays a clip once at the source's volume times <paramref name="volumeScale"/>, over whatever the source already plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (_world is null || clip is null)
        {
            return;
        }
        _world.Start(this, clip, loop: false, oneShot: true, scale: volumeScale, offset: 0f);
    }

    protected internal override void OnEnabled()
    {
        if (Scene is not { } scene)
        {
            return;
        }
        _world = AudioWorld.For(scene);
        if (_playOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        _world?.StopAll(this);
        _world = null;
        _voice = 0;
    }

    private void StopOwnClip()
    {
        if (_voice != 0)
        {
            _world?.Stop(_voice);
            _voice = 0;
        }
    }
}
