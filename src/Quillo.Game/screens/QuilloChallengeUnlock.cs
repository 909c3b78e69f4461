using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The challenge-unlocked dialog ("Prefabs/ChallengeUnlock"): the challenge that opens at the player's new level,
/// its reward and its diamond price; claim enters it for the price (too few diamonds open the shortage dialog, which
/// tries once more when it closes). Closing, also after an entry, calls the close callback. An id the challenge
/// table does not hold shows no card and takes no diamonds.
/// </summary>
public sealed class QuilloChallengeUnlock : DialogComponent
{
    public const string ResourceName = "Prefabs/ChallengeUnlock";

    public Label? lblDiamondUnlock;
    public Label? lblReward;
    public QuilloChallengeItemComponent? item;

    public Action? closeCallback;
    public int challengeId;
    public ChallengeLevelConfig? config;

    /// <summary>Opens the dialog; none (logged) when its resource is missing.</summary>
    public static QuilloChallengeUnlock? CreateAndPop(int id, Action? closeCallback)
    {
        var dialog = Create<QuilloChallengeUnlock>(ResourceName);
        if (dialog == null) return null;
        dialog.Init(id, closeCallback);
        dialog.Popup();
        return dialog;
    }

    public void Init(int id, Action? closeCallback)
    {
        challengeId = id;
        this.closeCallback = closeCallback;
        config = ConfigMan.Instance.GetChallengeConfig(id);
        if (config == null)
        {
            Log.Warning("QuilloChallengeUnlock: no challenge " + id + " in the challenge table; nothing to enter");
            if (item.IsAlive()) item!.Node.SetActive(false);
            return;
        }
        SetText(lblReward, config.rewardDiamond);
        SetText(lblDiamondUnlock, config.costDiamond);
        item?.Init(config, id);
    }

    public void ClaimClicked()
    {
        PlayButtonSound();
        if (config == null || IsClosed || CheckDiamondsAndPlayChallenge()) return;
        LackDiamondsComponent.CreateAndPop(() => CheckDiamondsAndPlayChallenge());
    }

    /// <summary>Takes the price, enters the challenge and closes; false (nothing taken) when the diamonds do not reach it.</summary>
    public bool CheckDiamondsAndPlayChallenge()
    {
        if (config == null || IsClosed || !GameMan.Instance.challenges.EnterForDiamonds(config)) return false;
        Close();
        return true;
    }

    public void CloseClicked()
    {
        PlayButtonSound();
        Close();
    }

    protected override void OnClosed() => closeCallback?.Invoke();

    private static void SetText(Label? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
