using Newtonsoft.Json.Linq;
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
/// What a document may ask for is bounded: a document with a field of the wrong JSON type is ignored whole, at most
/// <see cref="MaxApps"/> titles are looked at, a title needs fields of the right types, a web store link and a web
/// image address that no earlier title of the document used, and the HTTP helper caps every answer's size. The data
/// folder holds at most the record's images: at start, once the record is read, and when a download walk ends, the
/// images no title of the record names are deleted. A download that is not a GIF, or a GIF too large to hold
/// (<see cref="GifAnimation.Check"/>), is not kept, so a broken file can never pass for a cached image; files are
/// written whole (a ".part" file renamed once complete, and <see cref="Prepare"/> sweeps away any left by a run that
/// stopped midway). A cached file that fails to decode is deleted, so the next start fetches it again. The
/// document's switch and level limit are saved whenever they change.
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

    /// <summary>Titles of a document looked at; the rest are skipped with one log line.</summary>
    public const int MaxApps = 20;

    private readonly Dictionary<string, GifAnimation> _gifs = new(StringComparer.Ordinal);
    private List<JToken> _apps = new();
    private readonly HashSet<string> _seenImages = new(StringComparer.Ordinal);
    private int _nextApp;
    private bool _unsaved;

    private static SettingsStore Settings => Runtime.Current.Platform.Settings;

    /// <summary>The image file of <paramref name="imageUrl"/>: the data folder followed by the lower-case hex MD5 of the address.</summary>
    public static string GifPathOf(string imageUrl) => CrossImageFiles.PathOf(imageUrl);

    /// <summary>Loads the saved record and starts fetching the promotion document; later calls do nothing.</summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        CrossImageFiles.RemoveStaleParts();
        LoadLocalCfg();
        CrossImageFiles.RemoveUnnamed(localCfg.items);
        var url = AppConstant.CrossUrl;
        if (url.Length == 0)
        {
            Log.Info("Cross Prom off: no " + AppConstant.PromotionHostSetting + " in the app settings; using the saved record");
            return;
        }
        if (!HttpManager.TryParseWebAddress(url, out _))
        {
            Log.Warning($"Cross Prom off: {AppConstant.PromotionHostSetting} is not an absolute http or https address ({url}); using the saved record");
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
        var path = item.GetGifPath();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cross Prom UI Error:" + ex.Message);
            return null;
        }
        var gif = GifAnimation.Decode(item.name, bytes, out var error);
        if (gif == null)
        {
            Log.Error("Cross Prom UI Error:" + error + "; the file is deleted and fetched again at the next start");
            CrossImageFiles.Delete(path);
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
        var read = StoredJson.ReadRecord<CrossLocalCfg>(Settings, CrossKey, "starting from an empty record");
        if (read != null) localCfg = Normalized(read);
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

    // A document with a field of the wrong JSON type is not the maker's: read with defaults it would switch the
    // advert off or change its level limit, so it is ignored whole and the record stays as it was.
    private void OnServerResponse(bool success, string text)
    {
        Log.Info("Cross Server Response:" + text);
        if (!success) return;
        var root = StoredJson.Parse(text, out var failure);
        if (root == null)
        {
            Log.Warning("Cross Prom document unreadable (" + failure + "); the saved record stays as it is");
            return;
        }
        var wrong = StoredJson.Mistyped(root, typeof(CrossServerCfg));
        if (wrong.Count > 0)
        {
            Log.Warning("Cross Prom document ignored: " + string.Join("; ", wrong) + "; the saved record stays as it is");
            return;
        }
        var doc = StoredJson.ToRecord<CrossServerCfg>(root);
        if (!doc.open)
        {
            localCfg.open = false;
            Save();
            return;
        }
        _unsaved |= !localCfg.open || localCfg.level != doc.level;
        localCfg.open = true;
        localCfg.level = doc.level;
        _apps = doc.apps ?? new List<JToken>();
        _nextApp = 0;
        _seenImages.Clear();
        DownloadNext();
    }

    // Titles with their file on disk are recorded at once; the first one to fetch stops the walk until its answer.
    private void DownloadNext()
    {
        while (_nextApp < _apps.Count)
        {
            var index = _nextApp++;
            if (index == MaxApps)
            {
                Log.Warning($"Cross Prom document lists {_apps.Count} titles; only the first {MaxApps} are looked at");
                _nextApp = _apps.Count;
                break;
            }
            var item = Accept(_apps[index], index);
            if (item == null) continue;
            var path = item.GetGifPath();
            if (File.Exists(path))
            {
                item.loaded = true;
                AddItem(item);
                Log.Info($"Cross Prom Cached:{item.name},url:{item.imageUrl}");
                continue;
            }
            HttpManager.Instance.DoGetBytes(item.imageUrl, (ok, bytes) => OnImage(item, path, ok, bytes));
            return;
        }
        if (_unsaved) Save();
        CrossImageFiles.RemoveUnnamed(localCfg.items);
    }

    // A title worth fetching: a record of the right field types with a web image address and a web store link,
    // the image address used by no earlier title of this document. Anything else is skipped with the reason. Two
    // titles with one store link are both fetched: the later replaces the earlier in the record.
    private CrossLocalItem? Accept(JToken? title, int index)
    {
        if (title is not JObject fields)
        {
            Log.Warning($"Cross Prom skipped title {index}: not a title record");
            return null;
        }
        var wrong = StoredJson.Mistyped(fields, typeof(CrossItem));
        var app = wrong.Count == 0 ? StoredJson.ToRecord<CrossItem>(fields) : null;
        var name = app != null ? app.name ?? "" : fields["name"] is JValue { Type: JTokenType.String } named ? (string)named! : "title " + index;
        var imageUrl = app?.imageUrl ?? "";
        var store = app?.google ?? "";
        Log.Info($"Cross Prom Downloading:{name},index:{index},url:{imageUrl}");
        string? fault = null;
        if (wrong.Count > 0) fault = string.Join("; ", wrong);
        else if (!HttpManager.TryParseWebAddress(imageUrl, out _)) fault = "the image address is not an absolute http or https address: " + imageUrl;
        else if (!HttpManager.TryParseWebAddress(store, out _)) fault = "the store link is not an absolute http or https address: " + store;
        else if (!_seenImages.Add(imageUrl)) fault = "an earlier title has the same image address";
        if (fault != null)
        {
            Log.Warning($"Cross Prom skipped {name}: {fault}");
            return null;
        }
        return new CrossLocalItem { url = store, imageUrl = imageUrl, name = name };
    }

    private void OnImage(CrossLocalItem item, string path, bool success, byte[] bytes)
    {
        if (success)
        {
            if (!GifAnimation.HasGifSignature(bytes))
            {
                Log.Warning($"Cross Prom not a GIF:{item.name},url:{item.imageUrl}; not kept, tried again next start");
            }
            else if (!GifAnimation.Check(item.name, bytes, out var refused))
            {
                Log.Warning($"Cross Prom image refused:{item.name},url:{item.imageUrl}: {refused}; not kept");
            }
            else if (CrossImageFiles.WriteWhole(path, bytes))
            {
                item.loaded = true;
                AddItem(item);
                Log.Info($"Cross Prom Downloaded:{item.name},url:{item.imageUrl}");
            }
        }
        DownloadNext();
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
