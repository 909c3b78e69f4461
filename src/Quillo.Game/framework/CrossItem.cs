namespace Quillo.Framework;

/// <summary>One promoted title of the promotion document; missing fields keep these defaults.</summary>
public sealed class CrossItem
{
    /// <summary>Title name, for logs and the local record.</summary>
    public string name = "";

    /// <summary>Store page link on this platform, opened on a tap.</summary>
    public string google = "";

    /// <summary>Store page link on the other mobile platform; not used here.</summary>
    public string ios = "";

    /// <summary>Address of the GIF; also what names its file.</summary>
    public string imageUrl = "";

    /// <summary>Not used: titles are picked uniformly.</summary>
    public float weight;
}
