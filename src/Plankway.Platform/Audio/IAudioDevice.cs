namespace Plankway.Platform.Audio;

/// <summary>
/// What a host implements to make sound. The scene's <see cref="AudioWorld"/> does all the
/// bookkeeping (which source plays what, when a clip ends, volumes) and tells the device only
/// about voices: one playing copy of a clip each, named by a number the world hands out. Several
/// voices of one clip play at once (two taps in quick succession both sound). Calls come from the
/// frame thread. Gains arrive already clamped to 0..1; a device may not be able to start a voice
/// (no sound card) and then simply stays silent.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice: the clip from <paramref name="offsetSeconds"/>, at a gain of 0..1, looping or once.</summary>
    void StartVoice(int voice, AudioClip clip, float gain, bool loop, float offsetSeconds);

    /// <summary>Changes the gain of a voice that is playing.</summary>
    void SetVoiceGain(int voice, float gain);

    /// <summary>Stops a voice and frees what it holds; also called for voices that have already ended on their own.</summary>
    void StopVoice(int voice);

    /// <summary>Once a frame, after the scene's frame: a device that streams or mixes itself fills its buffers here.</summary>
    void Update();
}
