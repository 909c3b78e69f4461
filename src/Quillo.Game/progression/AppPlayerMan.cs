using Quillo.Engine.Core;
using Quillo.Framework;

namespace Quillo.Progression;

/// <summary>
/// Keeps the shared play record under <see cref="AppConstant.AppPlayerKey"/>. A stored text that cannot be read,
/// or a stored value that is no text, is kept aside under "app_player_key.unreadable" and a new record is used.
/// </summary>
public sealed class AppPlayerMan : ManagerSingleton<AppPlayerMan>
{
    private bool _inited;

    public AppPlayerInfo player = new();

    /// <summary>Reads the record once; an absent or empty text gives a new record.</summary>
    public void InitData()
    {
        if (_inited) return;
        _inited = true;
        var settings = Runtime.Current.Platform.Settings;
        var text = StoredJson.ReadText(settings, AppConstant.AppPlayerKey, "starting a new play record");
        if (text.Length == 0)
        {
            player = new AppPlayerInfo();
            return;
        }
        var skipped = new List<string>();
        var read = StoredJson.Read<AppPlayerInfo>(text, skipped, out var failure);
        if (read == null)
        {
            StoredJson.ReportUnreadable(settings, AppConstant.AppPlayerKey, text, failure ?? "empty record", "starting a new play record");
            player = new AppPlayerInfo();
            return;
        }
        if (skipped.Count > 0)
        {
            StoredJson.ReportUnreadable(settings, AppConstant.AppPlayerKey, text, "bad values at " + string.Join(", ", skipped),
                "those members keep their defaults");
        }
        read.playCount ??= new Dictionary<AppName, int>();
        player = read;
    }

    /// <summary>Counts an entry into a title and writes; <see cref="AppName.None"/> changes nothing.</summary>
    public void SetPlayed(AppName name)
    {
        if (name == AppName.None) return;
        player.latestPlayApp = name;
        player.playCount[name] = player.playCount.TryGetValue(name, out var count) ? count + 1 : 1;
        Runtime.Current.Platform.Settings.SetString(AppConstant.AppPlayerKey, StoredJson.Write(player, ignoreLoops: true));
    }
}
