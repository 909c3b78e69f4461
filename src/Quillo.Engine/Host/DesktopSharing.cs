using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Host;

/// <summary>
/// The desktop's share sheet, mail composer and store pages. A share puts its message on the window's clipboard,
/// shows a short toast saying so, and is recorded in "shared.jsonl" in the data folder with the first
/// <see cref="ExcerptLength"/> characters of the message and its length (the attached file is only named there: a
/// clipboard takes text). Mail and store pages go through the URL opener, and only as mailto and
/// https addresses.
/// </summary>
public sealed class DesktopSharing
{
    public const string FileName = "shared.jsonl";
    /// <summary>The toast's localization terms, shown in the game's language like the host's other texts.</summary>
    public const string CopiedTerm = "host_share_copied";
    public const string NotCopiedTerm = "host_share_not_copied";

    /// <summary>The toast when no mail program took the feedback mail: it names the address to write to instead.</summary>
    public const string MailFailedTerm = "host_mail_failed";

    /// <summary>How long the toast shows, in seconds.</summary>
    public const float ToastSeconds = 1.8f;

    private readonly string _path;
    private readonly PlatformServices _platform;
    private readonly Func<DateTime> _utcNow;

    internal DesktopSharing(PlatformServices platform, Func<DateTime> utcNow)
    {
        _platform = platform;
        _path = Path.Combine(platform.DataFolder, FileName);
        _utcNow = utcNow;
    }

    /// <summary>The localization term of the toast now showing; null when none.</summary>
    public string? Toast { get; private set; }

    /// <summary>The value the toast's term shows (the mail address); null when it takes none.</summary>
    public string? ToastArgument { get; private set; }

    /// <summary>Seconds the toast still shows.</summary>
    public float ToastSecondsLeft { get; private set; }

    internal void Update(float dt)
    {
        if (Toast == null) return;
        ToastSecondsLeft -= dt;
        if (ToastSecondsLeft <= 0) Toast = null;
    }

    /// <summary>Characters of a shared message that its log line and record keep; the clipboard gets it whole.</summary>
    public const int ExcerptLength = 200;

    internal void Share(string fileName, string message)
    {
        // A message can be long (a megabyte was seen); writing it whole into the log and the record on the main
        // thread costs a frame and fills the disk for nothing: its start and its length say what was shared.
        var excerpt = Excerpt(message);
        Log.Info($"desktop host: share {fileName}: {excerpt} ({message.Length} characters)");
        JsonLinesFile.Append(_path, new JObject
        {
            ["time"] = JsonLinesFile.Stamp(_utcNow()),
            ["file"] = fileName,
            ["message"] = excerpt,
            ["length"] = message.Length,
        });
        var clipboard = _platform.Clipboard;
        var copied = clipboard != null && clipboard.SetText(message);
        if (!copied) Log.Warning(clipboard == null ? "desktop host: share: no clipboard in this run; the message is only recorded" : "desktop host: share: the clipboard refused the message");
        ShowToast(copied ? CopiedTerm : NotCopiedTerm, null);
    }

    // The first characters of the message, never half of a surrogate pair.
    private static string Excerpt(string message)
    {
        if (message.Length <= ExcerptLength) return message;
        var cut = char.IsHighSurrogate(message[ExcerptLength - 1]) ? ExcerptLength - 1 : ExcerptLength;
        return message[..cut];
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
        // Without a mail program the player would see nothing at all: the toast gives the address to write to.
        if (!_platform.Urls.Open(url)) ShowToast(MailFailedTerm, address.Trim());
    }

    private void ShowToast(string term, string? argument)
    {
        Toast = term;
        ToastArgument = argument;
        ToastSecondsLeft = ToastSeconds;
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
        var url = prefix + Uri.EscapeDataString(package);
        // A store page is a secure web page; an address of any other kind is refused before it reaches the opener.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"desktop host: store page {url} is not an https address; not opened");
            return;
        }
        _platform.Urls.Open(url);
    }
}
