using Quillo.Engine.Core;
using Quillo.Engine.Platform;
using Quillo.Progression;

namespace Quillo.Framework;

/// <summary>
/// Cross-promotion of the maker's other titles. Once per run <see cref="Prepare"/> loads the local record, fetches
/// the promotion document from the promotion host of the app settings (no host: the feature is off and only the
/// saved record is used) and downloads each promoted title's GIF, one at a time, into the data folder under the
/// MD5 of its address. The record lists the titles whose image is on disk, so the adverts work offline and before
/// this run's download ends.
/// <para>
/// The adverts read it through <see cref="GetCrossCfg"/> (switch and level limit), <see cref="GetLoadedCrossItem"/>
/// or <see cref="GetLoadedCrossItems"/>, decode the picture with <see cref="LoadGif"/> and play it with a
/// <see cref="GifPlayer"/>, report it with <see cref="ReportShowed"/> and open the store page with
/// <see cref="OpenStore"/>.
/// </para>
/// <para>
/// Only absolute http and https image addresses are fetched; a download that is not a GIF is not kept, so a
/// broken file can never pass for a cached image. Files are written whole (temp file, then rename) for the same
/// reason. The document's switch and level limit are saved whenever they change.
/// </para>
/// </summary>
public sealed class CrossPromoManager : ManagerSingleton<CrossPromoManager>
{
    /// <summary>Settings key of the local record.</summary>
    public const string CrossKey = "CrossNewKey";

    /// <summary>The local record; a fresh empty (closed) one until <see cref="Prepare"/> loads the saved one.</summary>
    public CrossLocalCfg localCfg = new();

    /// <summary><see cref="Prepare"/> has run this process.</summary>
    public bool prepared;

    private readonly Dictionary<string, GifAnimation> _gifs = new(StringComparer.Ordinal);
    private List<CrossItem> _apps = new();
    private int _nextApp;
    private bool _unsaved;

    private static SettingsStore Settings => Runtime.Current.Platform.Settings;

    /// <summary>The image file of <paramref name="imageUrl"/>: the data folder followed by the lower-case hex MD5 of the address.</summary>
    public static string GifPathOf(string imageUrl) =>
        Path.Combine(Runtime.Current.Platform.DataFolder, Utils.MD5Hash(imageUrl ?? ""));

    /// <summary>Loads the saved record and starts fetching the promotion document; later calls do nothing.</summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        LoadLocalCfg();
        var url = AppConstant.CrossUrl;
        if (url.Length == 0)
        {
            Log.Info("Cross Prom off: no " + AppConstant.PromotionHostSetting + " in the app settings; using the saved record");
            return;
        }
        HttpManager.Instance.DoGet(url, OnServerResponse);
    }

    public CrossLocalCfg GetCrossCfg() => localCfg;

    /// <summary>The recorded titles whose image was on disk, in record order.</summary>
    public List<CrossLocalItem> GetLoadedCrossItems()
    {
        var loaded = new List<CrossLocalItem>();
        foreach (var item in localCfg.items)
        {
            if (item.loaded) loaded.Add(item);
        }
        return loaded;
    }

    /// <summary>One of <see cref="GetLoadedCrossItems"/>, uniformly at random; none when there is none.</summary>
    public CrossLocalItem? GetLoadedCrossItem()
    {
        var loaded = GetLoadedCrossItems();
        return loaded.Count == 0 ? null : loaded[Runtime.Current.Random.Range(0, loaded.Count)];
    }

    /// <summary>
    /// The title's GIF, decoded from its file (once per run; later calls give the same frames). None, with the
    /// error line "Cross Prom UI Error:" and the reason, when the file is missing, unreadable or not a GIF; the
    /// advert then hides, and a missing file is downloaded again at the next start.
    /// </summary>
    public GifAnimation? LoadGif(CrossLocalItem item)
    {
        if (_gifs.TryGetValue(item.imageUrl, out var cached)) return cached;
        GifAnimation? gif;
        string error;
        try
        {
            gif = GifAnimation.Decode(item.name, File.ReadAllBytes(item.GetGifPath()), out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            gif = null;
            error = ex.Message;
        }
        if (gif == null)
        {
            Log.Error("Cross Prom UI Error:" + error);
            return null;
        }
        _gifs[item.imageUrl] = gif;
        return gif;
    }

    /// <summary>An advert now shows <paramref name="item"/>: the analytics event "CrossShowed" and its log line.</summary>
    public void ReportShowed(CrossLocalItem item)
    {
        AnalyseManager.Instance.TrackEvent("CrossShowed", true);
        Log.Info("Cross Prom UI Showed:" + item.name + ", Url:" + item.imageUrl);
    }

    /// <summary>
    /// A tap on an advert: opens the title's store page and reports "CrossClicked" when the item is a loaded one;
    /// false (and nothing done) otherwise. The URL opener takes only web and mail addresses.
    /// </summary>
    public bool OpenStore(CrossLocalItem? item)
    {
        if (item == null || !item.loaded) return false;
        Runtime.Current.Platform.Urls.Open(item.url);
        AnalyseManager.Instance.TrackEvent("CrossClicked", true);
        return true;
    }

    private void LoadLocalCfg()
    {
        var text = Settings.GetString(CrossKey);
        if (text.Length == 0) return;
        var skipped = new List<string>();
        var read = StoredJson.Read<CrossLocalCfg>(text, skipped, out var failure);
        if (read == null)
        {
            StoredJson.ReportUnreadable(Settings, CrossKey, text, failure ?? "empty record", "starting from an empty record");
            return;
        }
        if (skipped.Count > 0) Log.Warning($"stored {CrossKey}: bad values at {string.Join(", ", skipped)} read as their defaults");
        localCfg = Normalized(read);
    }

    private static CrossLocalCfg Normalized(CrossLocalCfg cfg)
    {
        var items = new List<CrossLocalItem>();
        if (cfg.items != null)
        {
            foreach (var item in cfg.items)
            {
                if (item == null) continue;
                item.url ??= "";
                item.imageUrl ??= "";
                item.name ??= "";
                items.Add(item);
            }
        }
        cfg.items = items;
        return cfg;
    }

    private void OnServerResponse(bool success, string text)
    {
        Log.Info("Cross Server Response:" + text);
        if (!success) return;
        var skipped = new List<string>();
        var doc = StoredJson.Read<CrossServerCfg>(text, skipped, out var failure);
        if (doc == null)
        {
            Log.Warning("Cross Prom document unreadable (" + failure + "); the saved record stays as it is");
            return;
        }
        if (skipped.Count > 0) Log.Warning("Cross Prom document: bad values at " + string.Join(", ", skipped) + " read as their defaults");
        if (!doc.open)
        {
            localCfg.open = false;
            Save();
            return;
        }
        _unsaved |= !localCfg.open || localCfg.level != doc.level;
        localCfg.open = true;
        localCfg.level = doc.level;
        _apps = doc.apps ?? new List<CrossItem>();
        _nextApp = 0;
        DownloadNext();
    }

    // Titles with their file on disk are recorded at once; the first one to fetch stops the walk until its answer.
    private void DownloadNext()
    {
        while (_nextApp < _apps.Count)
        {
            var index = _nextApp++;
            var app = _apps[index];
            if (app == null) continue;
            var name = app.name ?? "";
            var imageUrl = app.imageUrl ?? "";
            Log.Info($"Cross Prom Downloading:{name},index:{index},url:{imageUrl}");
            if (!HttpManager.TryParseWebAddress(imageUrl, out _))
            {
                Log.Warning($"Cross Prom skipped {name}: the image address is not an absolute http or https address: {imageUrl}");
                continue;
            }
            var item = new CrossLocalItem { url = app.google ?? "", imageUrl = imageUrl, name = name };
            var path = item.GetGifPath();
            if (File.Exists(path))
            {
                item.loaded = true;
                AddItem(item);
                Log.Info($"Cross Prom Cached:{name},url:{imageUrl}");
                continue;
            }
            HttpManager.Instance.DoGetBytes(imageUrl, (ok, bytes) => OnImage(item, path, ok, bytes));
            return;
        }
        if (_unsaved) Save();
    }

    private void OnImage(CrossLocalItem item, string path, bool success, byte[] bytes)
    {
        if (success)
        {
            if (!GifAnimation.HasGifSignature(bytes))
            {
                Log.Warning($"Cross Prom not a GIF:{item.name},url:{item.imageUrl}; not kept, tried again next start");
            }
            else if (WriteWhole(path, bytes))
            {
                item.loaded = true;
                AddItem(item);
                Log.Info($"Cross Prom Downloaded:{item.name},url:{item.imageUrl}");
            }
        }
        DownloadNext();
    }

    private static bool WriteWhole(string path, byte[] bytes)
    {
        var temp = path + ".part";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cross Prom image not saved to {path}: {ex.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cross Prom could not remove {temp}: {cleanup.Message}");
            }
            return false;
        }
    }

    // One entry per store link: the newest image address wins and moves the title to the end.
    private void AddItem(CrossLocalItem item)
    {
        var items = localCfg.items;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].url != item.url) continue;
            if (items[i].imageUrl == item.imageUrl) return;
            items.RemoveAt(i);
            break;
        }
        items.Add(item);
        Save();
    }

    private void Save()
    {
        Log.Info("Cross Prom Cached Count:" + localCfg.items.Count);
        Settings.SetString(CrossKey, StoredJson.Write(localCfg));
        _unsaved = false;
    }
}
