namespace Plankway.Platform.Haptics;

/// <summary>What actually plays haptics: a vibration service on a device, or a recorder on the desktop.</summary>
public interface IHapticsBackend
{
    void Play(HapticRequest request);
}
