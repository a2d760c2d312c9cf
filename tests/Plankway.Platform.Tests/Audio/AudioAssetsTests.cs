using Plankway.Platform.Audio;
using Plankway.Platform.Content;
using Plankway.Platform.Tests.Content;

namespace Plankway.Platform.Tests.Audio;

public class AudioAssetsTests
{
    private static ContentLibrary LibraryOver(ContentFolder folder)
    {
        var library = folder.Library();
        AudioAssets.Register(library);
        return library;
    }

    [Fact]
    public void Templates_name_synthesised_clips_and_wav_files_and_share_them()
    {
        using var folder = new ContentFolder()
            .Write("Sounds", """{ "components": [ { "type": "AudioSource", "Clip": "synth:ButtonTap" }, { "type": "AudioSource", "Clip": "Audio/Beep" } ] }""")
            .Write("More", """{ "components": [ { "type": "AudioSource", "Clip": "Audio/Beep", "Volume": 0.5, "Loop": true } ] }""");
        Directory.CreateDirectory(Path.Combine(folder.Root, "Audio"));
        File.WriteAllBytes(Path.Combine(folder.Root, "Audio", "Beep.wav"), WavBytes.Pcm16(1, 8000, 0, 16384));
        var library = LibraryOver(folder);

        var sources = new List<AudioSource>();
        library.LoadTemplate("Sounds").GetAll(sources);
        var more = library.LoadTemplate("More").Get<AudioSource>()!;

        Assert.Same(ClipLibrary.Get(ClipLibrary.ButtonTap), sources[0].Clip);
        Assert.Equal("Beep", sources[1].Clip!.Name);
        Assert.Equal(8000, sources[1].Clip!.SampleRate);
        Assert.Same(sources[1].Clip, more.Clip);
        Assert.Equal(0.5f, more.Volume);
        Assert.True(more.Loop);
    }

    [Theory]
    [InlineData("\"synth:Fanfare\"", "no synthesised clip named 'Fanfare' (ButtonTap, Win, Lose, BgMusic1, AmbienceMusic1)")]
    [InlineData("\"Audio/Missing\"", "no sound file 'Audio/Missing.wav'")]
    [InlineData("\"Audio/Broken\"", "sound file 'Audio/Broken.wav': 'Broken' is not a usable WAV file: it does not start with 'RIFF'")]
    [InlineData("\"../secret\"", "sound file '../secret.wav': ")]
    [InlineData("7", "an audio clip is \"synth:Name\"")]
    public void Bad_clips_name_the_file_and_the_json_path(string value, string reason)
    {
        using var folder = new ContentFolder().Write("Bad", $$"""{ "components": [ { "type": "AudioSource", "Clip": {{value}} } ] }""");
        Directory.CreateDirectory(Path.Combine(folder.Root, "Audio"));
        File.WriteAllText(Path.Combine(folder.Root, "Audio", "Broken.wav"), "ID3 definitely not a wave");
        var library = LibraryOver(folder);

        var error = Assert.Throws<ContentException>(() => library.LoadTemplate("Bad"));

        Assert.Equal("Bad.json", error.Error.File);
        Assert.Equal("$.components[0].Clip", error.Error.JsonPath);
        Assert.Contains(reason, error.Error.Reason);
    }
}
