using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The fail variant of the result screen: restart, skip the level for a video, or revive for a video. It has no
/// close button, as closing it would leave the player on a finished level with nothing to press.
/// </summary>
public sealed class QuilloResultFail : QuilloResultVariant
{
    public QuilloResultFail(QuilloResultComponent screen) : base(screen)
    {
    }

    public override Button? GoOnButton => Screen.btnRestart;

    public override void Show(float rewardMulti)
    {
        Screen.failView?.SetActive(true);
        var cause = QuilloGridHelper.HasInstance ? QuilloGridHelper.Instance.lastRemovedBy : default;
        SetText(Screen.lblFailReason, cause.Describe(Runtime.Current.Platform.Localization));
        AudioPlayer.Instance.PlayEffectByKey("level_failed");
    }

    public void RestartClicked()
    {
        DialogComponent.PlayButtonSound();
        Screen.Close();
        Game.challenges.PlayOnLost();
        Game.CheckAndEnterGameScene();
        AdsManager.Instance.ShowInterstitial(AdsPlace.Pass, null);
    }

    public void SkipClicked()
    {
        DialogComponent.PlayButtonSound();
        StoreMan.Instance.CheckAndShowRewardVideo("skip", watched =>
        {
            if (watched) Game.SkipLevel();
        });
    }

    public void ReviveClicked()
    {
        DialogComponent.PlayButtonSound();
        StoreMan.Instance.CheckAndShowRewardVideo("revive", watched =>
        {
            if (!watched || !Screen.IsAlive()) return;
            Screen.revived = true;
            Game.challenges.PlayOnLost();
            Screen.Close();
        });
    }
}
