using Quillo.Engine.Core;
using Quillo.Progression;

namespace Quillo.Framework;

/// <summary>
/// Wipes every persistent setting of the app (profile, switches, caches) when it starts. The erase also starts a
/// new profile in memory: the profile manager writes its whole record back on each change, so a profile kept in
/// memory would otherwise return the erased progress at the next win.
/// </summary>
public sealed class ClearPlayerPreb : Component
{
    protected override void Start() => EraseAll();

    /// <summary>
    /// Asks the player first (a yes/no notice): "yes" erases everything and then runs <paramref name="erased"/>; "no"
    /// keeps it all. One click must never cost a player their progress.
    /// </summary>
    public static void ConfirmThenEraseAll(Action? erased)
    {
        var text = Runtime.Current.Platform.Localization;
        NoticeComponent.CreateAndPopYesNo(text.Get("clear_data_ask"), text.Get("clear_data_yes"), text.Get("clear_data_no"), () =>
        {
            EraseAll();
            erased?.Invoke();
        }, null, destructive: true);
    }

    /// <summary>Empties the key-value store and, when a profile was loaded, replaces it with a new player's.</summary>
    public static void EraseAll()
    {
        Runtime.Current.Platform.Settings.DeleteAll();
        Log.Info("ClearPlayerPreb: every saved setting erased");
        if (!PlayerMan.HasInstance || !PlayerMan.Instance.inited) return;
        PlayerMan.Instance.inited = false;
        PlayerMan.Instance.InitData();
    }
}
