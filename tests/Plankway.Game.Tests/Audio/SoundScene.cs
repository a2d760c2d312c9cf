using Plankway.Platform.Audio;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Storage;

namespace Plankway.Game.Tests;

/// <summary>
/// One launch of the game's sound: a headless scene with a recording device, optionally a real
/// preferences store in a data folder, and a sound manager object carrying its three sources
/// (music and ambience looping) and small clips, activated as a template copy would be.
/// </summary>
internal sealed class SoundScene
{
    public static readonly AudioClip Tap = Silence("tap", 0.06f);
    public static readonly AudioClip WinClip = Silence("win", 1.2f);
    public static readonly AudioClip LoseClip = Silence("lose", 1f);
    public static readonly AudioClip Music = Silence("music", 4f);
    public static readonly AudioClip Sea = Silence("sea", 4f);

    public SoundScene(string? dataFolder = null, bool withClips = true, int sources = 3)
    {
        Host = new HeadlessHost(log: Log);
        AudioWorld.For(Host.Scene).Device = Device;
        if (dataFolder is not null)
        {
            Host.Scene.Preferences = new PreferencesStore(new DataFolder(dataFolder), Log.Warning);
        }
        var obj = Host.Scene.CreateObject("SoundManager");
        obj.SetActive(false);
        for (var i = 0; i < sources; i++)
        {
            // Music and ambience loop, as the scene data sets them.
            obj.Add<AudioSource>().Loop = i != 1;
        }
        Manager = obj.Add<SoundManager>();
        if (withClips)
        {
            Manager.musicClips = [Music];
            Manager.ambienceClips = [Sea];
            Manager.sfxClips = [Tap, WinClip, LoseClip];
        }
        obj.SetActive(true);
    }

    public GameLog Log { get; } = new(sink: null);

    public HeadlessHost Host { get; }

    public NullAudioDevice Device { get; } = new();

    public SoundManager Manager { get; }

    /// <summary>The gain the device hears on the one sounding voice of a clip.</summary>
    public float HeardGain(AudioClip clip)
    {
        Assert.Equal(1, Device.CountSounding(clip));
        for (var i = Device.History.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(Device.History[i].Clip, clip) && Device.TryGetSounding(Device.History[i].Voice, out var state))
            {
                return state.Gain;
            }
        }
        throw new InvalidOperationException($"{clip} is not sounding");
    }

    private static AudioClip Silence(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(seconds * 1000)], 1000);
}
