using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Host;

/// <summary>
/// The desktop's share sheet, mail composer and store pages: a share is recorded in "shared.jsonl" in the data
/// folder; mail and store pages go through the URL opener.
/// </summary>
public sealed class DesktopSharing
{
    public const string FileName = "shared.jsonl";

    private readonly string _path;
    private readonly PlatformServices _platform;
    private readonly Func<DateTime> _utcNow;

    internal DesktopSharing(PlatformServices platform, Func<DateTime> utcNow)
    {
        _platform = platform;
        _path = Path.Combine(platform.DataFolder, FileName);
        _utcNow = utcNow;
    }

    internal void Share(string fileName, string message)
    {
        Log.Info($"desktop host: share {fileName}: {message}");
        JsonLinesFile.Append(_path, new JObject { ["time"] = JsonLinesFile.Stamp(_utcNow()), ["file"] = fileName, ["message"] = message });
    }

    internal void SendEmail(string address, string subject, string body)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Warning("desktop host: sendEmail without an address; no mail composed");
            return;
        }
        var url = "mailto:" + Uri.EscapeDataString(address.Trim()).Replace("%40", "@", StringComparison.Ordinal)
            + "?subject=" + Uri.EscapeDataString(subject)
            + "&body=" + Uri.EscapeDataString(body.ReplaceLineEndings("\r\n"));
        _platform.Urls.Open(url);
    }

    internal void OpenStorePage(string package)
    {
        var prefix = _platform.AppSettings.Get("storePagePrefix");
        if (prefix.Length == 0)
        {
            Log.Info("desktop host: no store page address set; store page not opened");
            return;
        }
        if (package.Length == 0)
        {
            Log.Warning("desktop host: openApplicationMarket without a package name");
            return;
        }
        _platform.Urls.Open(prefix + Uri.EscapeDataString(package));
    }
}
