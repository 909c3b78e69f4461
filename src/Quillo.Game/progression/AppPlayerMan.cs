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
        var read = StoredJson.ReadRecord<AppPlayerInfo>(Runtime.Current.Platform.Settings, AppConstant.AppPlayerKey, "starting a new play record");
        if (read == null)
        {
            player = new AppPlayerInfo();
            return;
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
