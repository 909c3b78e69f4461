using Quillo.Engine.Core;
using Quillo.Progression;

namespace Quillo.Framework;

/// <summary>
/// The animated advert for one of the maker's other titles ("Quillo/Prefabs/CrossProm"). The first time its node
/// becomes active it reads the promotion record: closed, or a player below the record's level, hides it; otherwise
/// it plays the GIF of a random title whose image is on disk, and a tap opens that title's store page through the
/// URL opener. The game view hides it when a run starts.
/// </summary>
public sealed class CrossProm : Component
{
    /// <summary>Plays the title's GIF on the advert's picture.</summary>
    public GifPlayer? animatedImage;

    /// <summary>The promotion record read when the advert first showed.</summary>
    public CrossLocalCfg? crossCfg;

    /// <summary>The title shown; none while hidden.</summary>
    public CrossLocalItem? crossItem;

    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        crossCfg = CrossPromoManager.Instance.GetCrossCfg();
        if (!crossCfg.open)
        {
            Hide();
            Log.Info("Cross Prom UI Closed");
            return;
        }
        var level = PlayerMan.Instance.inited ? PlayerMan.Instance.GetLevel() : 1;
        if (level < crossCfg.level)
        {
            Hide();
            Log.Info("Cross Prom UI Closed: level limit:" + crossCfg.level);
            return;
        }
        SelectRandomCross();
    }

    /// <summary>Shows a random title with its image on disk; with none the advert hides.</summary>
    public void SelectRandomCross()
    {
        var item = CrossPromoManager.Instance.GetLoadedCrossItem();
        if (item == null)
        {
            Log.Info("Cross Prom UI No Items");
            Hide();
            return;
        }
        Log.Info("Cross Prom UI Random Item:" + item.name);
        ShowCross(item);
    }

    /// <summary>
    /// Plays the title's GIF from its first frame and reports the advert as shown. A missing or broken image hides
    /// the advert (the manager logs why).
    /// </summary>
    public void ShowCross(CrossLocalItem item)
    {
        var manager = CrossPromoManager.Instance;
        var gif = manager.LoadGif(item);
        if (gif == null || animatedImage == null)
        {
            if (gif != null) Log.Error("Cross Prom UI Error:the advert has no GIF player");
            Hide();
            return;
        }
        animatedImage.Play(gif);
        crossItem = item;
        Node.SetActive(true);
        manager.ReportShowed(item);
    }

    /// <summary>The tap: the store page of the title shown, when it is a loaded one; otherwise nothing.</summary>
    public void OnAdsClicked()
    {
        AudioPlayer.Instance.PlayEffectByKey("button");
        CrossPromoManager.Instance.OpenStore(crossItem);
    }

    private void Hide()
    {
        crossItem = null;
        animatedImage?.Stop();
        Node.SetActive(false);
    }
}
