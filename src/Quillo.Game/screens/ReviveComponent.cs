using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The revive countdown ("Prefabs/ChallengeRevive"): counts 4 s down and closes by itself, reporting no revive.
/// Continue asks for a rewarded video when one is ready and freezes the countdown meanwhile; a watched video
/// closes it reporting a revive, an unwatched one leaves it frozen until the player closes it.
/// </summary>
public sealed class ReviveComponent : DialogComponent
{
    public const string ResourceName = "Prefabs/ChallengeRevive";
    public const string RewardName = "revive";

    public Label? countDownText;
    public Image? progress;
    public Action<bool>? reviveCallback;
    public bool revived;
    public float time = 4f;
    public float startTime = 4f;
    public bool stopped;

    private int _shownSeconds = int.MinValue;

    /// <summary>Opens the countdown; none (logged) when its resource is missing.</summary>
    public static ReviveComponent? CreateAndPop(Action<bool>? reviveCallback)
    {
        var dialog = Create<ReviveComponent>(ResourceName);
        if (dialog == null) return null;
        dialog.reviveCallback = reviveCallback;
        dialog.ShowTime();
        dialog.Popup();
        return dialog;
    }

    protected override void Update()
    {
        if (stopped || IsClosed) return;
        time -= Time.deltaTime;
        ShowTime();
        if (time < 0) Close();
    }

    public void ContinueClicked()
    {
        PlayButtonSound();
        if (IsClosed || !AdsManager.Instance.IsRewardVideoReady()) return;
        stopped = true;
        AppsMan.Instance.CheckAndShowRewardVideo(RewardName, watched =>
        {
            if (!watched || !this.IsAlive() || IsClosed) return;
            revived = true;
            Close();
        });
    }

    public void CloseClicked()
    {
        PlayButtonSound();
        Close();
    }

    protected override void OnClosed() => reviveCallback?.Invoke(revived);

    // Whole seconds left, truncated toward zero: a 4 s countdown reads 3, 2, 1, 0. The text changes once a second.
    private void ShowTime()
    {
        var seconds = (int)time;
        if (countDownText != null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            countDownText.text = seconds.ToString(CultureInfo.InvariantCulture);
        }
        if (progress != null) progress.fillAmount = startTime > 0 ? time / startTime : 0f;
    }
}
