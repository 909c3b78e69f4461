using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The challenge list ("Prefabs/ChallengeView"): a carousel of the challenge cards, opened on the first challenge not
/// yet completed, over a bottom panel for the centred one with its reward and one entry: the unlock level while it is
/// locked, its diamond price for the first entry, a rewarded video for every later one. A completed challenge shows
/// no panel. An entry re-checks the centred record when pressed and enters the challenge centred at that moment,
/// also when a video or the shortage dialog answers later.
/// </summary>
public sealed class QuilloChallengeComponent : DialogComponent
{
    public const string ResourceName = "Prefabs/ChallengeView";
    public const string RewardName = "unlock_challenge";

    /// <summary>The carousel of the cards.</summary>
    public CarouselView? manager;

    /// <summary>Parent of the cards.</summary>
    public Node? pageContent;

    public List<QuilloChallengeItemComponent> skinPageViews = new();

    public Node? bottom;
    public Node? ndLocked;
    public Label? lblLock;
    public Node? ndDiamondUnlock;
    public Label? lblDiamondUnlock;
    public Node? ndWatchAdsUnlock;
    public Label? lblReward;
    public Button? btnBack;

    public List<ChallengeLevelConfig> challengeConfigs = new();
    public int pageCount;
    public int currentCenterIdx = -1;
    public ChallengeLevelConfig? curChallengeConfig;

    private static PlayerMan Player => PlayerMan.Instance;

    /// <summary>Opens the list; none (logged) when its resource is missing.</summary>
    public static QuilloChallengeComponent? CreateAndPop()
    {
        var dialog = Create<QuilloChallengeComponent>(ResourceName);
        if (dialog == null) return null;
        dialog.InitWith();
        dialog.Popup();
        return dialog;
    }

    public void InitWith()
    {
        btnClose ??= btnBack;
        challengeConfigs = ConfigMan.Instance.challengeLevelConfigs;
        pageCount = challengeConfigs.Count;
        for (var i = 0; i < pageCount; i++)
        {
            var card = Resources.Instantiate(AppConstant.GamePrefix + QuilloChallengeItemComponent.ResourceName, pageContent)
                ?.GetComponent<QuilloChallengeItemComponent>();
            if (card == null)
            {
                Log.Error("QuilloChallengeComponent: no challenge card resource " + AppConstant.GamePrefix + QuilloChallengeItemComponent.ResourceName);
                break;
            }
            card.Init(challengeConfigs[i], i);
            skinPageViews.Add(card);
        }
        // With every challenge completed the first unfinished id is −1, so the start index is −2: the carousel clamps
        // it to the first card.
        manager?.SetItems(skinPageViews, GameMan.Instance.GetMinUnFinishedChallengeId() - 1);
        RefreshBottomVisible();
        RefreshBottomButtons();
    }

    protected override void Update() => RefreshBottomVisible();

    /// <summary>Acts only when the centred card has changed: the panel shows for a challenge not yet completed.</summary>
    public void RefreshBottomVisible()
    {
        var idx = manager?.centerIndex ?? -1;
        if (idx == currentCenterIdx) return;
        var record = ConfigMan.Instance.GetChallengeConfig(idx + 1);
        if (bottom.IsAlive()) bottom!.SetActive(record != null && !Player.IsChallengeCompleted(record.id));
        currentCenterIdx = idx;
        RefreshBottomButtons();
    }

    /// <summary>The reward of the centred challenge and its one entry: locked note, diamond price or video; none once completed.</summary>
    public void RefreshBottomButtons()
    {
        Show(ndLocked, false);
        Show(ndDiamondUnlock, false);
        Show(ndWatchAdsUnlock, false);
        curChallengeConfig = currentCenterIdx < 0 ? null : ConfigMan.Instance.GetChallengeConfig(currentCenterIdx + 1);
        var config = curChallengeConfig;
        if (config == null) return;
        SetText(lblReward, Number(config.rewardDiamond));
        if (Player.IsChallengeCompleted(config.id)) return;
        if (Player.GetLevel() < config.unlockLevel)
        {
            Show(ndLocked, true);
            SetText(lblLock, Runtime.Current.Platform.Localization.Format("challenge_unlock_text", config.unlockLevel));
            return;
        }
        if (Player.GetChallengePlayCount(config.id) == 0)
        {
            Show(ndDiamondUnlock, true);
            SetText(lblDiamondUnlock, Number(config.costDiamond));
            return;
        }
        Show(ndWatchAdsUnlock, true);
    }

    /// <summary>The first entry, for diamonds; too few open the shortage dialog, which tries once more when it closes.</summary>
    public void DiamondUnlockClicked()
    {
        PlayButtonSound();
        var config = Enterable();
        if (config == null || Player.GetChallengePlayCount(config.id) != 0) return;
        if (CheckDiamondsAndPlayChallenge(config)) return;
        LackDiamondsComponent.CreateAndPop(() => CheckDiamondsAndPlayChallenge(config));
    }

    /// <summary>Takes the price and enters the challenge; false (nothing taken) when the diamonds do not reach it.</summary>
    public bool CheckDiamondsAndPlayChallenge(ChallengeLevelConfig config)
    {
        if (!GameMan.Instance.challenges.EnterForDiamonds(config)) return false;
        if (this.IsAlive()) Close();
        return true;
    }

    /// <summary>Every later entry, for a rewarded video; without one nothing happens.</summary>
    public void WatchAdUnlockClicked()
    {
        PlayButtonSound();
        var config = Enterable();
        if (config == null || Player.GetChallengePlayCount(config.id) == 0) return;
        StoreMan.Instance.CheckAndShowRewardVideo(RewardName, watched =>
        {
            if (watched) Enter(config);
        });
    }

    public void CloseClicked()
    {
        PlayButtonSound();
        Close();
    }

    private void Enter(ChallengeLevelConfig config)
    {
        GameMan.Instance.StartChallenge(config.id);
        if (this.IsAlive()) Close();
    }

    // What the entry buttons act on, read again from the tables and the profile: the centred challenge while it has
    // a record, is open at the player's level and is not completed.
    private ChallengeLevelConfig? Enterable()
    {
        var idx = manager?.centerIndex ?? -1;
        var config = idx < 0 ? null : ConfigMan.Instance.GetChallengeConfig(idx + 1);
        if (config == null || Player.GetLevel() < config.unlockLevel || Player.IsChallengeCompleted(config.id)) return null;
        return config;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.text = text;
    }

    private static void Show(Node? node, bool shown)
    {
        if (node.IsAlive()) node!.SetActive(shown);
    }
}
