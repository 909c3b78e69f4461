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
/// The result screen that ends every normal level, in two variants over this one dialog: the win
/// (<see cref="QuilloResultWin"/>) and the fail (<see cref="QuilloResultFail"/>). It holds the elements and state
/// the screen's resource binds, opens the variant's panel and runs what both share: the level label, the short buzz
/// and the pacing hooks a second after it opens.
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

    /// <summary>The fail panel's line on what stopped the group.</summary>
    public Label? lblFailReason;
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

    private readonly QuilloResultWin _win;
    private readonly QuilloResultFail _fail;

    public QuilloResultComponent()
    {
        _win = new QuilloResultWin(this);
        _fail = new QuilloResultFail(this);
    }

    private QuilloResultVariant Variant => success ? _win : _fail;

    /// <summary>
    /// What a player who simply goes on presses (the autoplay bot too): the plain claim after a win, retry after a
    /// fail; none while a claim runs.
    /// </summary>
    public Button? GoOnButton => Variant.GoOnButton;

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
        if (lblLevel != null) lblLevel.text = levelText;
        if (lblFailLevel != null) lblFailLevel.text = levelText;
        Variant.Show(rewardMulti);
        Tween.Delay(PacingDelay, () =>
        {
            GameMan.Instance.ShowNotification();
            GameMan.Instance.ShowRate();
        }, this);
    }

    /// <summary>
    /// The multiplier as the run-out labels show it, with at most one decimal: 2, 1.5, 2.8 (never the float's
    /// 2.8000002).
    /// </summary>
    public static string MultiText(float rewardMulti) => rewardMulti.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The plain claim: the base reward times the multiplier, truncated toward zero (20 × 1.33 gives 26).</summary>
    public static int Award(int baseReward, float rewardMulti) => (int)(rewardMulti * baseReward);

    /// <summary>One step of the skin bar (<see cref="QuilloResultWin.UpdateSkinProgress"/>).</summary>
    public void UpdateSkinProgress(float step) => _win.UpdateSkinProgress(step);

    // Buttons, bound by the screen's resource

    public void ClaimClicked() => _win.ClaimClicked();

    public void WatchAdsClaimClicked() => _win.WatchAdsClaimClicked();

    public void RestartClicked() => _fail.RestartClicked();

    public void SkipClicked() => _fail.SkipClicked();

    public void ReviveClicked() => _fail.ReviveClicked();

    protected override void OnClosed() => closeCallback?.Invoke(revived);

    /// <summary>Closes the screen and goes on to the player's next level (after a won challenge run, through its won dialog).</summary>
    public void CloseAndEnterNext()
    {
        Close();
        GameMan.Instance.challenges.EnterNextAfterWin();
    }
}
