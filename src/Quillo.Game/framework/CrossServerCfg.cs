using Newtonsoft.Json.Linq;

namespace Quillo.Framework;

/// <summary>The promotion document fetched from the promotion host; fields it lacks keep these defaults.</summary>
public sealed class CrossServerCfg
{
    /// <summary>Cross-promotion switched on.</summary>
    public bool open;

    /// <summary>Lowest player level that sees the advert.</summary>
    public int level;

    /// <summary>
    /// The promoted titles as the document gives them, in download order; each is read into a <see cref="CrossItem"/>
    /// when its turn comes, so a broken one is skipped alone. None when the document has none.
    /// </summary>
    public List<JToken>? apps;
}
