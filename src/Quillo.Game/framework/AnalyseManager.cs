using Newtonsoft.Json;
using Quillo.Engine.Core;
using Quillo.Progression;

namespace Quillo.Framework;

/// <summary>
/// The one door to the host's analytics: an event name, prefixed with the current title's scene prefix unless
/// asked otherwise, and a flat map of string parameters sent as one JSON object in insertion order.
/// </summary>
public sealed class AnalyseManager : ManagerSingleton<AnalyseManager>
{
    private static readonly JsonSerializer ParamWriter = JsonSerializer.Create(new JsonSerializerSettings());

    /// <summary>Reports an event; a null map is sent as "{}".</summary>
    public void TrackEvent(string name, Dictionary<string, string>? obj, bool ignorePrefix)
    {
        var sentName = ignorePrefix ? name : AppConstant.ScenePrefix + name;
        var json = ParamText(obj);
        Log.Info("trackEvent:" + sentName + ",param:" + json);
        AndroidUtils.Instance.CallStatic("trackEvent", sentName, json);
    }

    /// <summary>Reports an event without parameters.</summary>
    public void TrackEvent(string name, bool ignorePrefix) => TrackEvent(name, null, ignorePrefix);

    /// <summary>Tells the host that the player logged in (once per start-up).</summary>
    public void TrackLoginEvent() => AndroidUtils.Instance.CallStatic("trackLogin");

    /// <summary>The parameters as JSON text, entries in insertion order, values as strings.</summary>
    public static string ParamText(Dictionary<string, string>? obj)
    {
        if (obj == null || obj.Count == 0) return "{}";
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        ParamWriter.Serialize(text, obj);
        return text.ToString();
    }
}
