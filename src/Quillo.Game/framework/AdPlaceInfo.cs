namespace Quillo.Framework;

/// <summary>Pacing record of one ad place: the least time between two of its interstitials, and when it last showed one.</summary>
public sealed class AdPlaceInfo
{
    /// <summary>Milliseconds.</summary>
    public int interval;

    /// <summary>Game clock (milliseconds) of the last interstitial's show or end, or of the record's creation.</summary>
    public long lastShowTime;

    public AdPlaceInfo(int interval, long lastShowTime)
    {
        this.interval = interval;
        this.lastShowTime = lastShowTime;
    }
}
