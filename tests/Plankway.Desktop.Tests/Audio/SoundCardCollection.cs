namespace Plankway.Desktop.Tests.Audio;

/// <summary>raylib has one sound card per process: tests that open it run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundCardCollection
{
    public const string Name = "Sound card";
}
