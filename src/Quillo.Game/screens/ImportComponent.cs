using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The cross-promotion icon of a screen: while the shell has cross-promotion on, it shows the icon of a random
/// promoted title and changes it every 3 s; a tap switches to that title. With cross-promotion off it hides.
/// Icons come from the shared atlas "UI" (no title prefix); a build that ships them only in the game's own "UI"
/// atlas is served from there.
/// </summary>
public sealed class ImportComponent : Component
{
    public const float ChangeSeconds = 3f;
    public const string IconAtlas = "UI";

    /// <summary>The title never promoted by this icon.</summary>
    public const AppName ExcludedApp = (AppName)8;

    public Image? icon;
    public PromCfg? currentCfg;
    public float deltaTime;
    public float lastChangeTime;
    public bool stopped;

    private bool _shown;

    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        if (AppsMan.Instance.crossOpened) RandomIcon();
        else Node.SetActive(false);
    }

    /// <summary>Shows a random promoted title; with none to promote the icon stays as it is.</summary>
    public void RandomIcon()
    {
        var cfg = AppsMan.Instance.GetRandomPromCfg(ExcludedApp);
        if (cfg == null)
        {
            Log.Warning("ImportComponent: no title to promote");
            return;
        }
        currentCfg = cfg;
        if (icon != null) icon.sprite = IconSprite(cfg.icon);
    }

    protected override void Update()
    {
        if (stopped) return;
        deltaTime += Time.deltaTime;
        if (deltaTime - lastChangeTime < ChangeSeconds) return;
        lastChangeTime = deltaTime;
        RandomIcon();
    }

    public void Stop() => stopped = true;

    /// <summary>Switches to the title shown: every tween stops, the shell selects it and its loading scene starts.</summary>
    public void ClickIcon()
    {
        AudioPlayer.Instance.PlayEffectByKey(DialogComponent.ButtonSound);
        var cfg = currentCfg;
        if (cfg == null)
        {
            Log.Warning("ImportComponent: the icon shows no title yet; the tap does nothing");
            return;
        }
        Stop();
        Runtime.Current.Tweens.KillAll();
        AppsMan.Instance.SelectApp(cfg.name);
        Runtime.Current.Scenes.LoadScene(PlayerOtherComponent.LoadingScene);
        AnalyseManager.Instance.TrackEvent("CrossClicked", new Dictionary<string, string> { ["name"] = AppsMan.GetAppPrefix(cfg.name) }, true);
    }

    private static Sprite? IconSprite(string name)
    {
        var shared = Resources.Exists<SpriteAtlas>(IconAtlas);
        return Utils.GetSpriteFrame(IconAtlas, name, ignoreProject: shared);
    }
}
