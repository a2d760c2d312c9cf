using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The music and sound-effect volumes. The sliders show the stored volumes each time the screen comes
/// up, and every move goes straight to the sound manager, which plays it at once; the value is written
/// to disk when the slider is let go (or the screen closes, or it stands still for a moment). The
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

    protected override void OnActivated()
    {
        // A drag moves the volume every frame; it is written once, when the slider is let go.
        _musicSlider?.OnReleased.AddListener(_ => SaveDataManager.Commit());
        _soundSlider?.OnReleased.AddListener(_ => SaveDataManager.Commit());
    }

    protected override void OnEnabled()
    {
        // Without the notification: showing the stored value must not store it again.
        _musicSlider?.SetValueWithoutNotify(SaveDataManager.GetMusicVolume());
        _soundSlider?.SetValueWithoutNotify(SaveDataManager.GetSfxVolume());
        Time.TimeScale = 0f;
    }

    protected override void OnDisabled()
    {
        SaveDataManager.Commit();
        // Also reached while the scene is torn down, when there is no clock left to restart.
        if (Scene is { } scene)
        {
            scene.Clock.TimeScale = 1f;
        }
    }
}
