using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plankway.Desktop.Audio;

/// <summary>
/// The sound card through raylib. Only the pointer overloads are used: the string and array ones
/// marshal on every call, and a stream must keep reading its bytes where they were when it opened.
/// </summary>
internal sealed unsafe class RaylibSoundOutput : ISoundOutput
{
    /// <summary>
    /// Frames in each half of a stream's buffer. raylib's default (a 30th of a second) runs dry as
    /// soon as a frame takes longer than that, which a software-rendered window easily does; this
    /// rides out frames of up to about 90 ms at 44.1 kHz.
    /// </summary>
    public const int StreamBufferFrames = 4096;

    private RaylibSoundOutput()
    {
    }

    /// <summary>Opens the default playback device; null when the machine has none.</summary>
    public static RaylibSoundOutput? TryOpen()
    {
        // Without a sound card, ALSA writes dozens of lines to stderr while the device is looked for;
        // the caller says it once in its own words instead.
        var quietened = TryQuietenAlsa(true);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            if (quietened)
            {
                TryQuietenAlsa(false);
            }
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return new RaylibSoundOutput();
    }

    public bool TryLoadSound(ReadOnlySpan<byte> wav, out Sound sound)
    {
        sound = default;
        fixed (byte* type = WavType)
        fixed (byte* data = wav)
        {
            var wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, wav.Length);
            if (!Raylib.IsWaveValid(wave))
            {
                return false;
            }
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        return Raylib.IsSoundValid(sound);
    }

    public Sound LoadAlias(Sound sound) => Raylib.LoadSoundAlias(sound);

    public void UnloadAlias(Sound alias) => Raylib.UnloadSoundAlias(alias);

    public void UnloadSound(Sound sound) => Raylib.UnloadSound(sound);

    public void Play(Sound sound, float gain)
    {
        Raylib.SetSoundVolume(sound, gain);
        Raylib.PlaySound(sound);
    }

    public void SetGain(Sound sound, float gain) => Raylib.SetSoundVolume(sound, gain);

    public void Stop(Sound sound) => Raylib.StopSound(sound);

    public bool IsPlaying(Sound sound) => Raylib.IsSoundPlaying(sound);

    public bool TryLoadStream(nint wav, int length, bool loop, out Music stream)
    {
        fixed (byte* type = WavType)
        {
            stream = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)wav, length);
        }
        if (!Raylib.IsMusicValid(stream))
        {
            return false;
        }
        // raylib reads the flag from the copy it is handed each frame, so the caller keeps this one.
        stream.Looping = loop;
        return true;
    }

    public void Play(Music stream, float gain, float offsetSeconds)
    {
        if (offsetSeconds > 0f)
        {
            Raylib.SeekMusicStream(stream, offsetSeconds);
        }
        Raylib.SetMusicVolume(stream, gain);
        Raylib.PlayMusicStream(stream);
        // Filled now rather than at the next frame, so the stream does not start with a gap.
        Raylib.UpdateMusicStream(stream);
    }

    public void SetGain(Music stream, float gain) => Raylib.SetMusicVolume(stream, gain);

    public void Feed(Music stream) => Raylib.UpdateMusicStream(stream);

    public bool IsPlaying(Music stream) => Raylib.IsMusicStreamPlaying(stream);

    public void UnloadStream(Music stream)
    {
        Raylib.StopMusicStream(stream);
        Raylib.UnloadMusicStream(stream);
    }

    public void Close() => Raylib.CloseAudioDevice();

    /// <summary>The file type raylib's loaders want, as a C string; a literal, so nothing is marshalled.</summary>
    private static ReadOnlySpan<byte> WavType => ".wav\0"u8;

    /// <summary>Puts a handler that drops ALSA's messages in place (or the default one back); false where there is no ALSA.</summary>
    private static bool TryQuietenAlsa(bool quiet)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> ignore = &IgnoreAlsaMessage;
            return snd_lib_error_set_handler(quiet ? (nint)ignore : 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ALSA's handler is variadic; on the Linux calling conventions the fixed arguments arrive the same
    // way regardless, and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaMessage(nint file, int line, nint function, int error, nint format)
    {
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(nint handler);
}
