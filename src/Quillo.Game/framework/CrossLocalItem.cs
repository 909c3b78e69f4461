namespace Quillo.Framework;

/// <summary>A promoted title in the local record. Stored fields, in this order: loaded, url, imageUrl, name.</summary>
public sealed class CrossLocalItem
{
    /// <summary>The image file was on disk, or was downloaded, when the title was recorded.</summary>
    public bool loaded;

    /// <summary>The store page link.</summary>
    public string url = "";

    /// <summary>The image address; its MD5 names the image file.</summary>
    public string imageUrl = "";

    public string name = "";

    /// <summary>The image file: the data folder followed by the MD5 of <see cref="imageUrl"/>.</summary>
    public string GetGifPath() => CrossPromoManager.GifPathOf(imageUrl);
}
