namespace Plankway.Platform.Audio;

/// <summary>One call a device received, as <see cref="NullAudioDevice"/> records it. Clip, loop and offset are those of the voice's start.</summary>
public readonly record struct AudioDeviceEvent(AudioDeviceEventKind Kind, int Voice, AudioClip Clip, float Gain, bool Loop, float Offset);
