namespace Quillo.Progression;

/// <summary>
/// Pacing record of one watch-a-video offer: <see cref="count"/> is how often it was shown in the current cycle;
/// <see cref="checkAction"/> opens the offer when it applies (given the callback that hears whether it ended
/// well) and answers whether it opened.
/// </summary>
public sealed class WatchAdsEntity
{
    public int count;
    public Func<Action<bool>, bool> checkAction;

    public WatchAdsEntity(int count, Func<Action<bool>, bool> checkAction)
    {
        this.count = count;
        this.checkAction = checkAction;
    }
}
