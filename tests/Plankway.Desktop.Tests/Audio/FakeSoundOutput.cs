/*
 * Stands in for the sound card in the audio tests by handing out numbered handles and recording
 * what is done to them. Loads create a handle, Play marks it as sounding and stores its gain, and
 * Stop, Finish or unloading a stream clears the mark. Nothing ends by itself: time does not pass
 * here, so a test calls Finish when a sound should have run out. Sounds, copies and streams share
 * one counter and the same playing and gain tables, so a handle identifies one object across all
 * three kinds.
 */
using System.Runtime.InteropServices;
using Plankway.Desktop.Audio;
using Raylib_cs;

namespace Plankway.Desktop.Tests.Audio;

/// <summary>
/// A sound card in memory: every sound, copy and stream is a numbered handle (kept in the buffer
/// pointer raylib would fill), and what was done to each is remembered. <see cref="Finish"/> plays
/// the part of the mixer that marks a sound as done.
/// </summary>
internal sealed class FakeSoundOutput : ISoundOutput
{
    private readonly HashSet<nint> _playing = [];
    private readonly Dictionary<nint, float> _gains = [];
    /// <summary>
    /// Raised before use, so the first handle is 1 and 0 is left to a default Sound or Music that
    /// was never loaded.
    /// </summary>
    private nint _next;

    /// <summary>Every call that loads, unloads or closes, in order, such as "unload-alias 3".</summary>
    public List<string> Events { get; } = [];

    /// <summary>
    /// Counts attempts, refused ones included, whereas Events gets a line only for a load that
    /// succeeded; AliasLoads and StreamLoads are raised at the start of their calls too.
    /// </summary>
    public int SoundLoads { get; private set; }

    public int AliasLoads { get; private set; }

    public int StreamLoads { get; private set; }

    public bool Refuse { get; set; }

    /// <summary>
    /// One entry per Play call in order, so a copy that is reused appears again.
    /// </summary>
    public List<nint> PlayedCopies { get; } = [];

    /// <summary>
    /// Entries stay after UnloadStream, so a test can still read what an unloaded stream was fed.
    /// </summary>
    public Dictionary<nint, StreamState> Streams { get; } = [];

    public bool Closed { get; private set; }

    public static nint Handle(Sound sound) => sound.Stream.Buffer;

    public static nint Handle(Music stream) => stream.Stream.Buffer;

    public bool IsPlaying(nint handle) => _playing.Contains(handle);

    /// <summary>
    /// Throws for a handle whose gain was never set, which fails the test.
    /// </summary>
    public float GainOf(nint handle) => _gains[handle];

    public void Finish(nint handle) => _playing.Remove(handle);

    public bool TryLoadSound(ReadOnlySpan<byte> wav, out Sound sound)
    {
        SoundLoads++;
        sound = default;
        // A WAV file opens with "RIFF" and a plain PCM header takes 44 bytes; anything shorter or
        // different is refused as if it could not be decoded.
        if (Refuse || wav.Length < 44 || !wav[..4].SequenceEqual("RIFF"u8))
        {
            return false;
        }
        sound = new Sound { Stream = new AudioStream { Buffer = ++_next } };
        Events.Add($"load-sound {_next}");
        return true;
    }

    public Sound LoadAlias(Sound sound)
    {
        AliasLoads++;
        var alias = new Sound { Stream = new AudioStream { Buffer = ++_next } };
        Events.Add($"load-alias {_next}");
        return alias;
    }

    public void UnloadAlias(Sound alias) => Events.Add($"unload-alias {Handle(alias)}");

    public void UnloadSound(Sound sound) => Events.Add($"unload-sound {Handle(sound)}");

    public void Play(Sound sound, float gain)
    {
        PlayedCopies.Add(Handle(sound));
        _playing.Add(Handle(sound));
        _gains[Handle(sound)] = gain;
    }

    public void SetGain(Sound sound, float gain) => _gains[Handle(sound)] = gain;

    public void Stop(Sound sound) => _playing.Remove(Handle(sound));

    public bool IsPlaying(Sound sound) => _playing.Contains(Handle(sound));

    public bool TryLoadStream(nint wav, int length, bool loop, out Music stream)
    {
        StreamLoads++;
        stream = default;
        if (Refuse)
        {
            return false;
        }
        stream = new Music { Stream = new AudioStream { Buffer = ++_next }, Looping = loop };
        Streams[_next] = new StreamState(wav, length, loop);
        Events.Add($"load-stream {_next}");
        return true;
    }

    public void Play(Music stream, float gain, float offsetSeconds)
    {
        // Throws when the stream was not loaded here, so playing an unknown handle cannot go
        // unnoticed.
        Streams[Handle(stream)].Offset = offsetSeconds;
        _playing.Add(Handle(stream));
        _gains[Handle(stream)] = gain;
    }

    public void SetGain(Music stream, float gain) => _gains[Handle(stream)] = gain;

    public void Feed(Music stream)
    {
        var state = Streams[Handle(stream)];
        // What a decoder would read at this moment: the bytes must still be where the stream was told.
        state.Feeds++;
        // A new array each time, so an earlier LastRead held by a test is not overwritten.
        state.LastRead = new byte[state.Length];
        Marshal.Copy(state.Wav, state.LastRead, 0, state.Length);
    }

    public bool IsPlaying(Music stream) => _playing.Contains(Handle(stream));

    public void UnloadStream(Music stream)
    {
        _playing.Remove(Handle(stream));
        Events.Add($"unload-stream {Handle(stream)}");
    }

    public void Close()
    {
        Closed = true;
        Events.Add("close");
    }

    internal sealed class StreamState(nint wav, int length, bool loop)
    {
        public nint Wav { get; } = wav;

        public int Length { get; } = length;

        public bool Loop { get; } = loop;

        public float Offset { get; set; }

        public int Feeds { get; set; }

        public byte[]? LastRead { get; set; }
    }
}
