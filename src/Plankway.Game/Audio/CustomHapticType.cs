namespace Plankway.Game;

/// <summary>Authored haptics; each value is the index of its entry in the haptics manager's items.</summary>
public enum CustomHapticType
{
    DoorOpen = 0,
}
