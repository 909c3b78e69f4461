using System.Globalization;
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The win variant of the result screen: the base reward, the multiplier reached and the amount to claim, a plain
/// claim and a claim multiplied by a drawn factor after a rewarded video, the skin progress bar one step further;
/// after a claim the follow-up chain runs and the game scene reloads for the next level. One claim at a time: a
/// press while a claim runs (or its video plays) does nothing, and a video that brings no multiplier frees the
/// buttons again.
/// </summary>
public sealed class QuilloResultWin : QuilloResultVariant
{
    public QuilloResultWin(QuilloResultComponent screen) : base(screen)
    {
    }

    public override Button? GoOnButton => Screen.isClaiming ? null : Screen.btnClaim;

    public override void Show(float rewardMulti)
    {
        var s = Screen;
        var localization = Runtime.Current.Platform.Localization;
        SetText(s.lblNext, localization.Get("claim_title"));
        s.awardCount = s.baseReward;
        SetText(s.rewardText, Number(s.awardCount));
        s.successView?.SetActive(true);
        SetText(s.lblMulti, QuilloResultComponent.MultiText(rewardMulti));
        s.awardCount = QuilloResultComponent.Award(s.baseReward, rewardMulti);
        SetText(s.lblResult, Number(s.awardCount));
        s.multiRange = Game.HasUpgrade() ? Constant.MultiClaimRangeUpgrade : Constant.MultiClaimRange;
        SetText(s.watchAdsClaimText, localization.Format("multi_claim_title", s.multiRange[0], s.multiRange[1]));

        var skinId = Game.GetOrGenerateSkinId();
        if (skinId <= 0)
        {
            s.ndSkin?.SetActive(false);
            return;
        }
        var picture = SkinPicture(skinId);
        if (s.skin1 != null) s.skin1.sprite = picture;
        if (s.skin2 != null) s.skin2.sprite = picture;
        UpdateSkinProgress(Player.GetGroup(ABTestType.SkinProgress2) == "b" ? QuilloResultComponent.SkinStepB : QuilloResultComponent.SkinStep);
        if (s.ndShine.IsAlive()) Tween.Rotate(s.ndShine!, new Vector3(0, 0, -360), QuilloResultComponent.ShineTurnSeconds).SetEase(Ease.Linear).SetLoops(-1);
    }

    // The reward row tells how the multiplied total came about: base × step multiplier × the spin's factor.
    private void ShowSpinFactor(int factor)
    {
        var spin = Screen.ndSpin;
        SetText(Screen.lblSpin, Number(factor));
        if (!spin.IsAlive() || spin!.ActiveSelf) return;
        spin.SetActive(true);
        if (spin.Parent?.GetComponent<RectTransform>() is { } row) row.anchoredPosition -= new Vector3(QuilloResultComponent.SpinRowShift, 0, 0);
    }

    /// <summary>
    /// One step of the skin bar: the mask uncovers from the stored progress to the new one (at most 1) over 0.8 s while
    /// the label counts the whole percentages; the new progress is stored at once.
    /// </summary>
    public void UpdateSkinProgress(float step)
    {
        var old = Player.player.skinPercent;
        var next = Math.Min(old + step, 1f);
        if (Screen.skinMask is { } mask)
        {
            mask.fillAmount = 1 - old;
            Tween.Float(mask, () => mask.fillAmount, v => mask.fillAmount = v, 1 - next, QuilloResultComponent.ProgressSeconds).SetEase(Ease.Linear);
        }
        if (Screen.lblProgress is { } progress)
        {
            var from = (int)(old * 100);
            var counter = progress.GetComponent<NumberAnimation>() ?? progress.Node.AddComponent<NumberAnimation>();
            counter.time = QuilloResultComponent.ProgressSeconds;
            counter.Init("", "%");
            progress.text = Percent(from);
            counter.PlayNumAnim(from, (int)(next * 100), null);
        }
        Player.SetSkinPercent(next);
    }

    public void ClaimClicked()
    {
        if (Screen.isClaiming) return;
        Screen.isClaiming = true;
        DialogComponent.PlayButtonSound();
        ShowClaimAnim(Screen.awardCount, AfterClaim);
    }

    public void WatchAdsClaimClicked()
    {
        if (Screen.isClaiming) return;
        Screen.isClaiming = true;
        DialogComponent.PlayButtonSound();
        StoreMan.Instance.CheckAndGetRandomMulti("multi_claim", false, Screen.multiRange, multi =>
        {
            if (!Screen.IsAlive()) return;
            if (multi <= 0)
            {
                Screen.isClaiming = false;
                return;
            }
            AudioPlayer.Instance.PlayEffectByKey("scroll");
            AudioPlayer.Instance.VibrateLong();
            var diamonds = multi * Screen.awardCount;
            ShowSpinFactor(multi);
            SetText(Screen.lblResult, Number(diamonds));
            ShowClaimAnim(diamonds, AfterClaim);
        });
    }

    /// <summary>
    /// Flies 10 diamonds from the screen's start anchor to its end anchor; the first to arrive books
    /// <paramref name="rewardDiamonds"/> (reason "pass"), and 1 s after the last <paramref name="endAction"/> runs.
    /// </summary>
    private void ShowClaimAnim(int rewardDiamonds, Action endAction)
    {
        AdsManager.Instance.RemoveNativeAd("ads");
        EffectMan.Instance.PlayDiamonds(PointOf(Screen.startEffect), PointOf(Screen.endEffect), signal =>
        {
            if (signal == EffectMan.FirstArrived) Player.AddDiamonds(rewardDiamonds, "pass", "none", 0, true);
            else Tween.Delay(QuilloResultComponent.FollowUpDelay, endAction, Screen);
        });
    }

    private Vector3 PointOf(Node? anchor) => EffectMan.UiPoint(anchor.IsAlive() ? anchor! : Screen.Node);

    /// <summary>A full skin bar opens the skin unlock dialog first; closing it, watched or not, starts the bar again.</summary>
    private void AfterClaim()
    {
        if (Player.player.skinPercent >= 1f)
        {
            var unlock = QuilloGetSkinComponent.CreateAndPop(() =>
            {
                Player.SetSkinPercent(0);
                Player.SetWaitSkinId(0);
                AfterGetSkin();
            });
            if (unlock != null) return;
        }
        AfterGetSkin();
    }

    /// <summary>Every fifth level the chest room opens before the next level.</summary>
    private void AfterGetSkin()
    {
        if (GameMan.IsChestLevel(Screen.currentLevel) && QuilloBoxComponent.CreateAndPop(AfterGetBox) != null) return;
        AfterGetBox();
    }

    /// <summary>With challenge mode on, a challenge that opens at the new level is offered before going on.</summary>
    private void AfterGetBox()
    {
        if (Game.HasChallenge()) Game.CheckNewUnlockChallenge(Screen.CloseAndEnterNext);
        else Screen.CloseAndEnterNext();
    }

    private static Engine.Rendering.Sprite? SkinPicture(int skinId)
    {
        foreach (var cfg in ConfigMan.Instance.skinConfigs)
        {
            if (cfg.id == skinId) return Utils.GetSpriteFrame(SkinConfig.Atlas, cfg.image, false);
        }
        Log.Warning("QuilloResultComponent: no skin " + skinId + " in the skin table; its picture stays empty");
        return null;
    }

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";
}
