using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The music and sound-effect volumes. The sliders show the stored volumes each time the screen comes
/// up, and every move goes straight to the sound manager, which plays it at once and stores it. The
/// game stands still (time scale 0) while the screen is in front.
/// </summary>
public class UISetting : WindowScreen
{
    private UISlider? _musicSlider;
    private UISlider? _soundSlider;

    public void SetMusicVolume()
    {
        if (_musicSlider is not null)
        {
            SoundManager.Instance?.SetMusicVolume(_musicSlider.Value);
        }
    }

    public void SetSoundVolume()
    {
        if (_soundSlider is not null)
        {
            SoundManager.Instance?.SetSoundVolume(_soundSlider.Value);
        }
    }

    public void LoadHomeScreen() => CustomEventManager.MainMenuButtonPressed();

    protected override void OnEnabled()
    {
        // Without the notification: showing the stored value must not store it again.
        _musicSlider?.SetValueWithoutNotify(SaveDataManager.GetMusicVolume());
        _soundSlider?.SetValueWithoutNotify(SaveDataManager.GetSfxVolume());
        Time.TimeScale = 0f;
    }

    protected override void OnDisabled()
    {
        // Also reached while the scene is torn down, when there is no clock left to restart.
        if (Scene is { } scene)
        {
            scene.Clock.TimeScale = 1f;
        }
    }
}
