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
/// The challenge-won dialog ("Prefabs/ChallengeWin"), opened after the result screen of a won challenge run: claim
/// flies 10 diamonds, and the first to arrive pays the challenge's reward and marks it completed in one write (the
/// card shows it completed as they land); 1 s after the last the dialog closes. The close button and the back key
/// claim too, behind the same guard, so a won and paid-for challenge is never left unpaid; while the claim runs they
/// do nothing, so no scene load cuts the flight short. Closing leaves challenge mode and loads the next normal level,
/// then calls the close callback. An id the challenge table does not hold shows no card and pays nothing.
/// </summary>
public sealed class QuilloChallengeWin : DialogComponent
{
    public const string ResourceName = "Prefabs/ChallengeWin";
    public const float CloseDelay = 1f;

    public Node? startEffect;
    public Node? endEffect;
    public QuilloChallengeItemComponent? item;
    public Label? lblReward;

    /// <summary>Turns behind the card.</summary>
    public Node? ndRays;

    public Action? closeCallback;
    public int challengeId;
    public ChallengeLevelConfig? config;
    public bool claiming;

    /// <summary>Opens the dialog; none (logged) when its resource is missing.</summary>
    public static QuilloChallengeWin? CreateAndPop(int id, Action? closeCallback)
    {
        var dialog = Create<QuilloChallengeWin>(ResourceName);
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
        if (ndRays.IsAlive()) EffectMan.SpinGlow(ndRays!);
        if (config == null)
        {
            Log.Warning("QuilloChallengeWin: no challenge " + id + " in the challenge table; nothing to pay");
            if (item.IsAlive()) item!.Node.SetActive(false);
            return;
        }
        if (lblReward != null) lblReward.text = config.rewardDiamond.ToString(CultureInfo.InvariantCulture);
        item?.Init(config, id);
    }

    /// <summary>Claim, and the close button and back key alike: the reward's flight once, then the close.</summary>
    public void ClaimClicked()
    {
        PlayButtonSound();
        if (claiming || IsClosed) return;
        if (config == null)
        {
            Close();
            return;
        }
        claiming = true;
        ShowClaimAnim(Close);
    }

    /// <summary>
    /// Flies 10 diamonds from <see cref="startEffect"/> to <see cref="endEffect"/>; the first to arrive books the
    /// challenge's reward and its completion (<see cref="ChallengeRuns.Claim"/>), and 1 s after the last
    /// <paramref name="endAction"/> runs.
    /// </summary>
    public void ShowClaimAnim(Action endAction)
    {
        var id = challengeId;
        EffectMan.Instance.PlayDiamonds(PointOf(startEffect), PointOf(endEffect), signal =>
        {
            if (signal == EffectMan.FirstArrived) GameMan.Instance.challenges.Claim(id);
            else Tween.Delay(CloseDelay, endAction, this);
        });
    }

    public void CloseClicked() => ClaimClicked();

    protected override void OnClosed()
    {
        GameMan.Instance.StopChallenge();
        closeCallback?.Invoke();
    }

    private Vector3 PointOf(Node? anchor) => EffectMan.UiPoint(anchor.IsAlive() ? anchor! : Node);
}
