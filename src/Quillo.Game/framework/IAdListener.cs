namespace Quillo.Framework;

/// <summary>The one receiver of ad results (the economy manager), told by <see cref="AdsManager"/> as the host reports.</summary>
public interface IAdListener
{
    /// <summary>A rewarded video ended; <paramref name="isRewarded"/> is false when it was skipped or its report was unreadable.</summary>
    void OnRewardedVideoFinished(bool isRewarded);

    void OnInterstitialAdEnd(string channelName);

    void OnShowVideoAdBegin();

    /// <summary>The rewarded video closed (after <see cref="OnRewardedVideoFinished"/> when the host reports both).</summary>
    void OnShowVideoAdEnd();
}
