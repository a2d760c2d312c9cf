using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>The shop, still without goods: browsing and buying only sound, Back leads to the main menu.</summary>
public class UIShop : WindowScreen
{
    public void LeftPressed() => PlayButtonSound();

    public void RightPressed() => PlayButtonSound();

    public void BuyPressed() => PlayButtonSound();

    public void BackButtonPressed() => CustomEventManager.MainMenuButtonPressed();

    private void PlayButtonSound() => SoundManager.Instance?.PlaySfx(SfxSoundType.ButtonTap);
}
