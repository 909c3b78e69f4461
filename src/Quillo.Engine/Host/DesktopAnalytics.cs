using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Host;

/// <summary>
/// The desktop's analytics service: every event and the login are appended to "analytics.jsonl" in the data folder.
/// As a phone's analytics service keeps a bounded queue of what it has not sent, the log is bounded: a line that
/// would take it past <see cref="MaxFileBytes"/> first moves it to "analytics.1.jsonl" (replacing the earlier one).
/// </summary>
public sealed class DesktopAnalytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The earlier part of the log, kept once; the part before it is gone.</summary>
    public const string RotatedFileName = "analytics.1.jsonl";

    /// <summary>Most bytes of the log before it turns over: about 2,900 levels of play.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly string _path;
    private readonly string _rotatedPath;
    private readonly Func<DateTime> _utcNow;

    internal DesktopAnalytics(string dataFolder, Func<DateTime> utcNow)
    {
        _path = Path.Combine(dataFolder, FileName);
        _rotatedPath = Path.Combine(dataFolder, RotatedFileName);
        _utcNow = utcNow;
    }

    internal void TrackLogin() => Append(new JObject { ["time"] = JsonLinesFile.Stamp(_utcNow()), ["type"] = "login" });

    internal void TrackEvent(string name, string paramsText)
    {
        var line = new JObject { ["time"] = JsonLinesFile.Stamp(_utcNow()), ["type"] = "event", ["name"] = name };
        var reason = StrictJson.TryParseObject(paramsText, out var parameters);
        if (reason == null)
        {
            line["params"] = parameters;
        }
        else
        {
            Log.Warning($"desktop host: trackEvent {name} parameters are not a JSON object ({reason}); kept as text");
            line["paramsText"] = paramsText;
        }
        Append(line);
    }

    private void Append(JObject line) => JsonLinesFile.Append(_path, line, MaxFileBytes, _rotatedPath);
}
