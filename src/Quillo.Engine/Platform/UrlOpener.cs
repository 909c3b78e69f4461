using System.ComponentModel;
using System.Diagnostics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Platform;

/// <summary>
/// Opens web pages and mail links with the desktop's opener. Only absolute http, https and mailto addresses are
/// accepted; the address is handed to the opener as one argument of an argument list, never through a shell,
/// so nothing in it can become a command.
/// </summary>
public sealed class UrlOpener
{
    public const string DesktopOpener = "xdg-open";

    /// <param name="launcher">Starts a program with an argument list and tells whether it started; tests record instead.</param>
    public UrlOpener(Func<string, string[], bool>? launcher = null)
    {
        Launcher = launcher ?? StartProcess;
    }

    /// <summary>Starts a program (file name, arguments) and answers whether it started.</summary>
    public Func<string, string[], bool> Launcher { get; set; }

    /// <summary>The address as it will be handed to the opener, or null when it is not an address this opener accepts.</summary>
    public static string? Normalize(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        foreach (var ch in url)
        {
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return null;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        switch (uri.Scheme)
        {
            case "http":
            case "https":
                return string.IsNullOrEmpty(uri.Host) ? null : uri.AbsoluteUri;
            case "mailto":
                return uri.AbsoluteUri;
            default:
                return null;
        }
    }

    /// <summary>Opens the address; false (and a log line) when it is refused or the opener could not start.</summary>
    public bool Open(string? url)
    {
        var normalized = Normalize(url);
        if (normalized == null)
        {
            Log.Warning($"url refused (only absolute http, https and mailto addresses open): {url}");
            return false;
        }
        Log.Info($"open url: {normalized}");
        return Launcher(DesktopOpener, new[] { normalized });
    }

    private static bool StartProcess(string fileName, string[] arguments)
    {
        var info = new ProcessStartInfo(fileName) { UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            Log.Error($"url opener {fileName} could not start: {ex.Message}");
            return false;
        }
    }
}
