/*
 * Writes each login and game event as one JSON object appended to a local log, stamped by the
 * clock the host passes in. Event parameters that do not parse are still logged, in a different
 * field.
 */
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Host;

/// <summary>The desktop's analytics service: every event and the login are appended to "analytics.jsonl" in the data folder.</summary>
public sealed class DesktopAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly Func<DateTime> _utcNow;

    internal DesktopAnalytics(string dataFolder, Func<DateTime> utcNow)
    {
        _path = Path.Combine(dataFolder, FileName);
        _utcNow = utcNow;
    }

    internal void TrackLogin() => JsonLinesFile.Append(_path, new JObject { ["time"] = JsonLinesFile.Stamp(_utcNow()), ["type"] = "login" });

    internal void TrackEvent(string name, string paramsText)
    {
        var line = new JObject { ["time"] = JsonLinesFile.Stamp(_utcNow()), ["type"] = "event", ["name"] = name };
        // A null reason means the text parsed, so {"level":3} is stored as an object under
        // "params"; text such as [1] goes unparsed under "paramsText", with a warning.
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
        JsonLinesFile.Append(_path, line);
    }
}
