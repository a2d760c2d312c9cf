/*
 * Tells whether a recorded device call started, re-gained or stopped a voice.
 */
namespace Plankway.Platform.Audio;

public enum AudioDeviceEventKind
{
    Start = 0,
    Gain = 1,
    Stop = 2,
}
