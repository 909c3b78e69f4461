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
/// The result screen that ends every normal level, in two variants. Win: the base reward, the multiplier reached
/// and the amount to claim, a plain claim and a claim multiplied by a drawn factor after a rewarded video, the skin
/// progress bar one step further; after a claim the follow-up chain runs and the game scene reloads for the next
/// level. Fail: restart, skip the level for a video, or revive for a video; it has no close button, as closing it
/// would leave the player on a finished level with nothing to press. One claim at a time: a press while a claim runs
/// (or its video plays) does nothing, and a video that brings no multiplier frees the buttons again.
/// </summary>
public sealed class QuilloResultComponent : DialogComponent, IGoOnDialog
{
    public const string ResourceName = "Prefabs/ResultView";

    /// <summary>Skin progress per win for group "b" of <see cref="ABTestType.SkinProgress2"/>, and for everyone else.</summary>
    public const float SkinStepB = 0.25f;
    public const float SkinStep = 0.3f;

    public const float ProgressSeconds = 0.8f;
    public const float FollowUpDelay = 1f;
    public const float PacingDelay = 1f;
    public const float ShineTurnSeconds = 12f;

    public Node? successView;
    public Node? failView;
    public Label? rewardText;
    public Label? lblMulti;

    /// <summary>"× factor" after the step multiplier in the reward row, shown once a video's spin has drawn the factor.</summary>
    public Node? ndSpin;
    public Label? lblSpin;

    /// <summary>How far the reward row moves left when the spin's factor joins it, so the longer line stays on its panel.</summary>
    public const float SpinRowShift = 110f;
    public Label? lblResult;
    public Label? lblNext;
    public Label? watchAdsClaimText;
    public Node? ndSkin;
    public Image? skin1;
    public Image? skin2;
    public Image? skinMask;
    public Label? lblProgress;
    public Node? startEffect;
    public Node? endEffect;

    /// <summary>"Level N" on each panel, and the light behind the skin, which turns slowly.</summary>
    public Label? lblLevel;
    public Label? lblFailLevel;
    public Node? ndShine;

    /// <summary>The plain claim of the win panel and the restart of the fail panel.</summary>
    public Button? btnClaim;
    public Button? btnRestart;

    public Action<bool>? closeCallback;
    public bool isClaiming;
    public bool revived;
    public int awardCount;
    public int currentLevel;
    public int baseReward;
    public int[] multiRange = Constant.MultiClaimRange;

    /// <summary>True for the win variant.</summary>
    public bool success;

    private static PlayerMan Player => PlayerMan.Instance;
    private static GameMan Game => GameMan.Instance;

    /// <summary>
    /// What a player who simply goes on presses (the autoplay bot too): the plain claim after a win, retry after a
    /// fail; none while a claim runs.
    /// </summary>
    public Button? GoOnButton => isClaiming ? null : success ? btnClaim : btnRestart;

    /// <summary>Opens the result screen; none (logged) when its resource is missing.</summary>
    public static QuilloResultComponent? CreateAndPop(bool success, int level, int baseReward, float rewardMulti, Action<bool>? closeCallback)
    {
        var screen = Create<QuilloResultComponent>(ResourceName);
        if (screen == null) return null;
        screen.InitWith(success, level, baseReward, rewardMulti, closeCallback);
        screen.Popup();
        return screen;
    }

    public void InitWith(bool success, int level, int baseReward, float rewardMulti, Action<bool>? closeCallback)
    {
        this.success = success;
        this.closeCallback = closeCallback;
        AudioPlayer.Instance.VibrateShort();
        successView?.SetActive(false);
        failView?.SetActive(false);
        currentLevel = level;
        this.baseReward = baseReward;
        var levelText = Runtime.Current.Platform.Localization.Format("level_num_title", level);
        SetText(lblLevel, levelText);
        SetText(lblFailLevel, levelText);
        if (success) InitWin(rewardMulti);
        else InitFail();
        Tween.Delay(PacingDelay, () =>
        {
            Game.ShowNotification();
            Game.ShowRate();
        }, this);
    }

    private void InitWin(float rewardMulti)
    {
        var localization = Runtime.Current.Platform.Localization;
        SetText(lblNext, localization.Get("claim_title"));
        awardCount = baseReward;
        SetText(rewardText, Number(awardCount));
        successView?.SetActive(true);
        SetText(lblMulti, MultiText(rewardMulti));
        awardCount = Award(baseReward, rewardMulti);
        SetText(lblResult, Number(awardCount));
        multiRange = Game.HasUpgrade() ? Constant.MultiClaimRangeUpgrade : Constant.MultiClaimRange;
        SetText(watchAdsClaimText, localization.Format("multi_claim_title", multiRange[0], multiRange[1]));

        var skinId = Game.GetOrGenerateSkinId();
        if (skinId <= 0)
        {
            ndSkin?.SetActive(false);
            return;
        }
        var picture = SkinPicture(skinId);
        if (skin1 != null) skin1.sprite = picture;
        if (skin2 != null) skin2.sprite = picture;
        UpdateSkinProgress(Player.GetGroup(ABTestType.SkinProgress2) == "b" ? SkinStepB : SkinStep);
        if (ndShine.IsAlive()) Tween.Rotate(ndShine!, new Vector3(0, 0, -360), ShineTurnSeconds).SetEase(Ease.Linear).SetLoops(-1);
    }

    private void InitFail()
    {
        failView?.SetActive(true);
        AudioPlayer.Instance.PlayEffectByKey("level_failed");
    }

    /// <summary>
    /// The multiplier as the run-out labels show it, with at most one decimal: 2, 1.5, 2.8 (never the float's
    /// 2.8000002).
    /// </summary>
    public static string MultiText(float rewardMulti) => rewardMulti.ToString("0.#", CultureInfo.InvariantCulture);

    // The reward row tells how the multiplied total came about: base × step multiplier × the spin's factor.
    private void ShowSpinFactor(int factor)
    {
        SetText(lblSpin, Number(factor));
        if (!ndSpin.IsAlive() || ndSpin!.ActiveSelf) return;
        ndSpin.SetActive(true);
        if (ndSpin.Parent?.GetComponent<RectTransform>() is { } row) row.anchoredPosition -= new Vector3(SpinRowShift, 0, 0);
    }

    /// <summary>The plain claim: the base reward times the multiplier, truncated toward zero (20 × 1.33 gives 26).</summary>
    public static int Award(int baseReward, float rewardMulti) => (int)(rewardMulti * baseReward);

    /// <summary>
    /// One step of the skin bar: the mask uncovers from the stored progress to the new one (at most 1) over 0.8 s while
    /// the label counts the whole percentages; the new progress is stored at once.
    /// </summary>
    public void UpdateSkinProgress(float step)
    {
        var old = Player.player.skinPercent;
        var next = Math.Min(old + step, 1f);
        if (skinMask != null)
        {
            skinMask.fillAmount = 1 - old;
            var mask = skinMask;
            Tween.Float(mask, () => mask.fillAmount, v => mask.fillAmount = v, 1 - next, ProgressSeconds).SetEase(Ease.Linear);
        }
        if (lblProgress != null)
        {
            var from = (int)(old * 100);
            var counter = lblProgress.GetComponent<NumberAnimation>() ?? lblProgress.Node.AddComponent<NumberAnimation>();
            counter.time = ProgressSeconds;
            counter.Init("", "%");
            lblProgress.text = Percent(from);
            counter.PlayNumAnim(from, (int)(next * 100), null);
        }
        Player.SetSkinPercent(next);
    }

    // Buttons

    public void ClaimClicked()
    {
        if (isClaiming) return;
        isClaiming = true;
        PlayButtonSound();
        ShowClaimAnim(awardCount, AfterClaim);
    }

    public void WatchAdsClaimClicked()
    {
        if (isClaiming) return;
        isClaiming = true;
        PlayButtonSound();
        StoreMan.Instance.CheckAndGetRandomMulti("multi_claim", false, multiRange, multi =>
        {
            if (!this.IsAlive()) return;
            if (multi <= 0)
            {
                isClaiming = false;
                return;
            }
            AudioPlayer.Instance.PlayEffectByKey("scroll");
            AudioPlayer.Instance.VibrateLong();
            var diamonds = multi * awardCount;
            ShowSpinFactor(multi);
            SetText(lblResult, Number(diamonds));
            ShowClaimAnim(diamonds, AfterClaim);
        });
    }

    public void RestartClicked()
    {
        PlayButtonSound();
        Close();
        Game.PlayOnLostChallenge();
        Game.CheckAndEnterGameScene();
        AdsManager.Instance.ShowInterstitial(AdsPlace.Pass, null);
    }

    public void SkipClicked()
    {
        PlayButtonSound();
        StoreMan.Instance.CheckAndShowRewardVideo("skip", watched =>
        {
            if (watched) Game.SkipLevel();
        });
    }

    public void ReviveClicked()
    {
        PlayButtonSound();
        StoreMan.Instance.CheckAndShowRewardVideo("revive", watched =>
        {
            if (!watched || !this.IsAlive()) return;
            revived = true;
            Game.PlayOnLostChallenge();
            Close();
        });
    }

    protected override void OnClosed() => closeCallback?.Invoke(revived);

    /// <summary>Closes the screen and goes on to the player's next level (after a won challenge run, through its won dialog).</summary>
    public void CloseAndEnterNext()
    {
        Close();
        Game.EnterNextAfterWin();
    }

    // The claim and its follow-up chain

    /// <summary>
    /// Flies 10 diamonds from <see cref="startEffect"/> to <see cref="endEffect"/>; the first to arrive books
    /// <paramref name="rewardDiamonds"/> (reason "pass"), and 1 s after the last <paramref name="endAction"/> runs.
    /// </summary>
    private void ShowClaimAnim(int rewardDiamonds, Action endAction)
    {
        AdsManager.Instance.RemoveNativeAd("ads");
        EffectMan.Instance.PlayDiamonds(PointOf(startEffect), PointOf(endEffect), signal =>
        {
            if (signal == EffectMan.FirstArrived) Player.AddDiamonds(rewardDiamonds, "pass", "none", 0, true);
            else Tween.Delay(FollowUpDelay, endAction, this);
        });
    }

    private Vector3 PointOf(Node? anchor) => EffectMan.UiPoint(anchor.IsAlive() ? anchor! : Node);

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
        if (GameMan.IsChestLevel(currentLevel) && QuilloBoxComponent.CreateAndPop(AfterGetBox) != null) return;
        AfterGetBox();
    }

    /// <summary>With challenge mode on, a challenge that opens at the new level is offered before going on.</summary>
    private void AfterGetBox()
    {
        if (Game.HasChallenge()) Game.CheckNewUnlockChallenge(CloseAndEnterNext);
        else CloseAndEnterNext();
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

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.text = text;
    }
}
