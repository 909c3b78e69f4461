namespace Quillo.Framework;

/// <summary>The promotion document fetched from the promotion host; fields it lacks keep these defaults.</summary>
public sealed class CrossServerCfg
{
    /// <summary>Cross-promotion switched on.</summary>
    public bool open;

    /// <summary>Lowest player level that sees the advert.</summary>
    public int level;

    /// <summary>The promoted titles, in download order; none when the document has none.</summary>
    public List<CrossItem>? apps;
}
