using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>A "play another title" button: switches the shell to a random promoted title other than <see cref="excludeAppName"/>.</summary>
public sealed class PlayerOtherComponent : Component
{
    public const string LoadingScene = "LoadingResourcesScene";

    /// <summary>The title not to offer (usually the one this button sits in); none excludes nothing.</summary>
    public AppName excludeAppName = AppName.None;

    public void PlayOtherClicked()
    {
        AudioPlayer.Instance.PlayEffectByKey(DialogComponent.ButtonSound);
        var cfg = AppsMan.Instance.GetRandomPromCfg(excludeAppName);
        if (cfg == null)
        {
            Log.Warning("PlayerOtherComponent: no other title to play");
            return;
        }
        AppsMan.Instance.LogAppAction("ZPlayOther", excludeAppName);
        AppsMan.Instance.SelectApp(cfg.name);
        Runtime.Current.Scenes.LoadScene(LoadingScene);
    }
}
