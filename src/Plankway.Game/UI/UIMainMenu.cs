using System.Globalization;
using Plankway.Platform.Haptics;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The first screen and the hub of all navigation: Play starts the level that stands loaded behind it,
/// the other buttons open the shop, the settings and the mini-game. Shows the build's version and build
/// numbers, written the first time the menu comes up.
/// </summary>
public class UIMainMenu : WindowScreen
{
    private UIText? _buildDetails;

    [NonSerialized]
    private bool _buildDetailsWritten;

    public void PlayButton()
    {
        // A level that ended behind the menu (Home from a result screen) gives way to a fresh race first,
        // so that its new runners are there to take the start.
        GameManager.Instance?.PrepareLevelForPlay();
        CustomEventManager.StartGamePlayPressed();
        GameManager.Instance?.StartLevel();
        Haptics.PlayPreset(HapticPresetType.Selection, CustomHapticsManager.PresetOptions);
    }

    public void ShopButton()
    {
        CustomEventManager.ShopButtonPressed();
        Haptics.PlayPreset(HapticPresetType.Selection, CustomHapticsManager.PresetOptions);
    }

    public void SettingButton()
    {
        SoundManager.Instance?.PlaySfx(SfxSoundType.ButtonTap);
        UIManager.Instance?.ShowScreen(UIManager.UIs.Setting);
    }

    public void MiniGameButton()
    {
        SoundManager.Instance?.PlaySfx(SfxSoundType.ButtonTap);
        UIManager.Instance?.ShowScreen(UIManager.UIs.MiniGame);
    }

    protected override void OnEnabled()
    {
        if (_buildDetailsWritten)
        {
            return;
        }
        if (BuildConfiguration.Instance is not { } build)
        {
            Log.Warning($"{this}: no BuildConfiguration in the scene; the version line stays as it is.");
            return;
        }
        if (_buildDetails is not null)
        {
            // Invariant: a version of 1.5 reads "1.5" on every machine, never "1,5".
            _buildDetails.Text = string.Format(CultureInfo.InvariantCulture, "V {0} B {1}", build._versionNo, build._buildNo);
        }
        _buildDetailsWritten = true;
    }
}
