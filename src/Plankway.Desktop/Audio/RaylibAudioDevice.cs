using System.Runtime.InteropServices;
using Plankway.Platform.Audio;
using Plankway.Platform.Diagnostics;
using Raylib_cs;

namespace Plankway.Desktop.Audio;

/// <summary>
/// The scene's voices on the sound card. A clip is uploaded the first time it is played and kept
/// (keyed by the clip object, which is shared); each one-shot voice plays a copy of it, taken from a
/// pool of finished copies when there is one, so taps overlap without a new upload. Looping voices,
/// and the rare one that starts part-way in, are streams decoded from the clip's WAV bytes and fed once
/// a frame from <see cref="Update"/>. A clip that cannot be loaded is logged once and stays silent.
/// The engine decides on its own clock when a voice has ended and then stops it, so voices that end
/// here first are just reclaimed.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const string NoDeviceMessage = "audio: no sound device, running silent";

    private readonly ISoundOutput _output;
    private readonly GameLog _log;
    private readonly Dictionary<AudioClip, Upload> _uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new(AudioWorld.MaxVoices);
    private readonly Stack<Voice> _spare = new(AudioWorld.MaxVoices);
    private bool _disposed;

    public RaylibAudioDevice(ISoundOutput output, GameLog log)
    {
        _output = output;
        _log = log;
    }

    /// <summary>Opens the machine's sound card; null, after one log line, when there is none.</summary>
    public static RaylibAudioDevice? TryOpen(GameLog log)
    {
        var output = RaylibSoundOutput.TryOpen();
        if (output is null)
        {
            log.Info(NoDeviceMessage);
            return null;
        }
        return new RaylibAudioDevice(output, log);
    }

    /// <summary>Voices this device is playing.</summary>
    public int VoiceCount => _voices.Count;

    public void StartVoice(int voice, AudioClip clip, float gain, bool loop, float offsetSeconds)
    {
        if (_disposed)
        {
            return;
        }
        var index = IndexOf(voice);
        if (index >= 0)
        {
            Release(index);
        }
        // Nothing to hear, and raylib would spin forever looping a stream of no frames.
        if (clip.SampleCount == 0)
        {
            return;
        }
        var upload = UploadOf(clip);
        if (upload.Failed)
        {
            return;
        }
        // A copy of a loaded sound can only start at the beginning; a stream can seek.
        if (loop || offsetSeconds > 0f)
        {
            if (!loop && offsetSeconds >= clip.Length)
            {
                return;
            }
            StartStream(voice, upload, gain, loop, offsetSeconds);
        }
        else
        {
            StartCopy(voice, upload, gain);
        }
    }

    public void SetVoiceGain(int voice, float gain)
    {
        var index = IndexOf(voice);
        if (index < 0)
        {
            return;
        }
        var v = _voices[index];
        if (v.IsStream)
        {
            _output.SetGain(v.Stream, gain);
        }
        else
        {
            _output.SetGain(v.Copy, gain);
        }
    }

    public void StopVoice(int voice)
    {
        var index = IndexOf(voice);
        if (index >= 0)
        {
            Release(index);
        }
    }

    /// <summary>Feeds the streams and takes back the copies and streams that have played out.</summary>
    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var playing = v.IsStream ? _output.IsPlaying(v.Stream) : _output.IsPlaying(v.Copy);
            if (!playing)
            {
                Release(i);
            }
            else if (v.IsStream)
            {
                _output.Feed(v.Stream);
            }
        }
    }

    /// <summary>Unloads every voice and clip, frees the streams' bytes, then closes the sound card.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            Release(i);
        }
        foreach (var upload in _uploads.Values)
        {
            // Copies share the sound's samples: they go first.
            while (upload.IdleCopies.Count > 0)
            {
                _output.UnloadAlias(upload.IdleCopies.Pop());
            }
            if (upload.HasSound)
            {
                _output.UnloadSound(upload.Sound);
            }
            upload.FreeWav();
        }
        _uploads.Clear();
        _output.Close();
    }

    private unsafe void StartCopy(int voice, Upload upload, float gain)
    {
        if (!upload.HasSound)
        {
            // The first sound of a clip often comes mid-race (the win jingle as the result screen comes
            // up): its WAV file is written into native memory, not a managed array of the clip's size.
            var length = WavWriter.Pcm16WavLength(upload.Clip);
            var native = NativeMemory.Alloc((nuint)length);
            bool loaded;
            Sound sound;
            try
            {
                var wav = new Span<byte>(native, length);
                WavWriter.WritePcm16Wav(upload.Clip, wav);
                loaded = _output.TryLoadSound(wav, out sound);
            }
            finally
            {
                NativeMemory.Free(native);
            }
            if (!loaded)
            {
                Fail(upload);
                return;
            }
            upload.Sound = sound;
            upload.HasSound = true;
        }
        var copy = upload.IdleCopies.Count > 0 ? upload.IdleCopies.Pop() : _output.LoadAlias(upload.Sound);
        _output.Play(copy, gain);
        var v = Take(voice, upload);
        v.Copy = copy;
    }

    private void StartStream(int voice, Upload upload, float gain, bool loop, float offsetSeconds)
    {
        upload.EnsureWav();
        if (!_output.TryLoadStream(upload.Wav, upload.WavLength, loop, out var stream))
        {
            Fail(upload);
            return;
        }
        _output.Play(stream, gain, offsetSeconds);
        var v = Take(voice, upload);
        v.IsStream = true;
        v.Stream = stream;
    }

    private Upload UploadOf(AudioClip clip)
    {
        if (!_uploads.TryGetValue(clip, out var upload))
        {
            upload = new Upload(clip);
            _uploads.Add(clip, upload);
        }
        return upload;
    }

    private void Fail(Upload upload)
    {
        upload.Failed = true;
        _log.Warning($"audio: the clip '{upload.Clip.Name}' could not be loaded by the sound card; it stays silent");
    }

    private Voice Take(int id, Upload upload)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Id = id;
        v.Upload = upload;
        v.IsStream = false;
        _voices.Add(v);
        return v;
    }

    private void Release(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (v.IsStream)
        {
            _output.UnloadStream(v.Stream);
        }
        else
        {
            _output.Stop(v.Copy);
            v.Upload.IdleCopies.Push(v.Copy);
        }
        v.Upload = null!;
        v.Copy = default;
        v.Stream = default;
        _spare.Push(v);
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>What the sound card holds for one clip.</summary>
    private sealed class Upload(AudioClip clip)
    {
        public readonly AudioClip Clip = clip;
        public readonly Stack<Sound> IdleCopies = new();
        public Sound Sound;
        public bool HasSound;
        public bool Failed;

        /// <summary>The WAV bytes streams decode from, in native memory so they never move under a stream.</summary>
        public nint Wav;
        public int WavLength;

        public unsafe void EnsureWav()
        {
            if (Wav != 0)
            {
                return;
            }
            var length = WavWriter.Pcm16WavLength(Clip);
            var native = NativeMemory.Alloc((nuint)length);
            WavWriter.WritePcm16Wav(Clip, new Span<byte>(native, length));
            Wav = (nint)native;
            WavLength = length;
        }

        public unsafe void FreeWav()
        {
            if (Wav != 0)
            {
                NativeMemory.Free((void*)Wav);
                Wav = 0;
                WavLength = 0;
            }
        }
    }

    private sealed class Voice
    {
        public int Id;
        public Upload Upload = null!;
        public bool IsStream;
        public Sound Copy;
        public Music Stream;
    }
}
