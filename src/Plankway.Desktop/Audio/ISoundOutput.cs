using Raylib_cs;

namespace Plankway.Desktop.Audio;

/// <summary>
/// The few raylib sound calls <see cref="RaylibAudioDevice"/> makes. They sit behind this seam so that
/// the device's bookkeeping (one upload per clip, reused copies, streams fed every frame, everything
/// unloaded at the end) can be tested on a machine without a sound card.
/// </summary>
internal interface ISoundOutput
{
    /// <summary>Decodes the bytes of a WAV file into a sound held by the sound card; false when they are not usable.</summary>
    bool TryLoadSound(ReadOnlySpan<byte> wav, out Sound sound);

    /// <summary>A copy of a loaded sound that plays on its own but shares its samples.</summary>
    Sound LoadAlias(Sound sound);

    void UnloadAlias(Sound alias);

    void UnloadSound(Sound sound);

    /// <summary>Plays a sound from its start at a gain of 0..1.</summary>
    void Play(Sound sound, float gain);

    void SetGain(Sound sound, float gain);

    void Stop(Sound sound);

    bool IsPlaying(Sound sound);

    /// <summary>
    /// Opens a stream that decodes WAV bytes as it plays. The bytes are read from
    /// <paramref name="wav"/> for as long as the stream lives, so they must not move or be freed before it is unloaded.
    /// </summary>
    bool TryLoadStream(nint wav, int length, bool loop, out Music stream);

    /// <summary>Starts a stream at a gain of 0..1, <paramref name="offsetSeconds"/> into it.</summary>
    void Play(Music stream, float gain, float offsetSeconds);

    void SetGain(Music stream, float gain);

    /// <summary>Refills the stream's buffers; needed at least every few dozen milliseconds while it plays.</summary>
    void Feed(Music stream);

    bool IsPlaying(Music stream);

    /// <summary>Stops and unloads a stream.</summary>
    void UnloadStream(Music stream);

    /// <summary>Closes the sound card; after this no other call is made.</summary>
    void Close();
}
