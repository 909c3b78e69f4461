namespace Quillo.Framework;

/// <summary>
/// The local cross-promotion record, saved under <see cref="CrossPromoManager.CrossKey"/> so the advert works
/// offline and before this run's download ends: the switch and level limit of the last document read, and
/// every title recorded so far (titles are never dropped).
/// </summary>
public sealed class CrossLocalCfg
{
    public bool open;

    public int level;

    public List<CrossLocalItem> items = new();
}
