using Quillo.Engine.Core;
using Quillo.Engine.Platform;
using Quillo.Engine.Rendering;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The pass-popup scheduler. It counts the level results of this run (not stored): the progression manager adds
/// one after every won level and every normal level lost. Asked after a result, it offers at most one optional
/// dialog: the chest room when the profile holds three keys, otherwise, every second result, the least-shown
/// watch-an-ad offer (a random skin lent free for 12 hours). Offers shown six times count as exhausted until more
/// than ten further results have passed. It also offers to keep a lent skin whose time ran out.
/// </summary>
public sealed class PopupMan : ManagerSingleton<PopupMan>
{
    /// <summary>Offer key of the experience skin.</summary>
    public const string SkinOffer = "skin";

    /// <summary>Profile keys a chest-room offer needs, and spends.</summary>
    public const int BoxKeyCount = 3;

    /// <summary>Results that must pass between two offer attempts.</summary>
    public int currentStep = 2;

    /// <summary><see cref="resultCount"/> at the last offer attempt.</summary>
    public int lastPopCount;

    /// <summary>Level results counted since start.</summary>
    public int resultCount;

    /// <summary><see cref="resultCount"/> when every offer was found exhausted; 0 while they are not.</summary>
    public int allPopedResult;

    public readonly Dictionary<string, WatchAdsEntity> watchAdsMap = new(StringComparer.Ordinal);

    /// <summary>The offers, sorted by how often each was shown (ties keep their order).</summary>
    public readonly List<WatchAdsEntity> watchAdsList = new();

    private static PlayerMan Player => PlayerMan.Instance;
    private static Localization Terms => Runtime.Current.Platform.Localization;

    protected override void SingletonInit()
    {
        watchAdsMap[SkinOffer] = new WatchAdsEntity(0, CheckWatchAdsGetSkin);
        watchAdsList.AddRange(watchAdsMap.Values);
    }

    public void AddResultCount() => resultCount++;

    /// <summary>
    /// The after-result check: the chest room when keys allow (the callback is then not used), else an offer every
    /// <see cref="currentStep"/> results; true when a dialog opened. <paramref name="callback"/> hears whether the
    /// player watched the offer's video.
    /// </summary>
    public bool TryShowPassPopup(Action<bool>? callback)
    {
        if (CheckAndShowBox()) return true;
        if (Player.GetLevel() <= Constant.PopupLevelLimit) return false;
        if (resultCount <= 0) return false;
        var shown = false;
        if (resultCount - lastPopCount >= currentStep)
        {
            lastPopCount = resultCount;
            shown = CheckMinPopDialog(callback);
        }
        TryResetPopCount();
        return shown;
    }

    /// <summary>
    /// Opens the chest room when the profile holds <see cref="BoxKeyCount"/> keys or more, and spends them: keys
    /// left in the profile would otherwise open a free chest room after every level.
    /// </summary>
    public bool CheckAndShowBox()
    {
        if (Player.player.currentKeyCount < BoxKeyCount) return false;
        if (QuilloBoxComponent.CreateAndPop(null) == null) return false;
        Player.ReduceCurrentKeyCount(BoxKeyCount);
        return true;
    }

    /// <summary>Tries the offers, least shown first; when none opens, remembers when they ran out.</summary>
    public bool CheckMinPopDialog(Action<bool>? callback)
    {
        SortByCount();
        foreach (var entry in watchAdsList)
        {
            if (entry.checkAction(callback ?? NoCallback)) return true;
        }
        if (allPopedResult == 0) allPopedResult = resultCount;
        return false;
    }

    /// <summary>Re-arms exhausted offers once more than <see cref="Constant.PopupResetLimit"/> further results have passed.</summary>
    public void TryResetPopCount()
    {
        if (allPopedResult <= 0 || resultCount - allPopedResult <= Constant.PopupResetLimit) return;
        allPopedResult = 0;
        foreach (var entry in watchAdsList) entry.count = 0;
    }

    /// <summary>A skin to lend: not a reward skin, not owned, not lent now; uniformly among them, none when there is none.</summary>
    public SkinConfig? GetRandomSkinConfig()
    {
        var candidates = new List<SkinConfig>();
        foreach (var cfg in ConfigMan.Instance.skinConfigs)
        {
            if (cfg.type == SkinRewardType.Reward || Player.HasSkin(cfg.id) || Player.IsExperienceSkin(cfg.id)) continue;
            candidates.Add(cfg);
        }
        return candidates.Count == 0 ? null : candidates[Runtime.Current.Random.Range(0, candidates.Count)];
    }

    /// <summary>
    /// The experience skin offer: a random skin free for 12 hours for a video. A watched video lends it, makes it
    /// current and shows it; either way <paramref name="callback"/> then hears whether the video was watched.
    /// </summary>
    public bool CheckWatchAdsGetSkin(Action<bool> callback)
    {
        var entry = watchAdsMap[SkinOffer];
        if (entry.count >= Constant.MaxPopCount) return false;
        var cfg = GetRandomSkinConfig();
        if (cfg == null) return false;
        var picture = SkinPicture(cfg);
        var offer = GetItemComponent.CreateAndPopWatchAds(picture, Terms.Get("limit_skin_title"), Terms.Get("free_title"), 1f,
            "pass_free_skin", watched =>
            {
                if (watched)
                {
                    Player.SetSkinTime(cfg.id);
                    Player.SetClaimedSkin(cfg.id);
                    Player.SetCurrentSkinId(cfg.id);
                    GetItemComponent.CreateAndPop(picture, Terms.Get("get_limit_skin"), NoCallback);
                }
                callback(watched);
            }, "open_box");
        if (offer == null) return false;
        entry.count++;
        return true;
    }

    /// <summary>
    /// Offers to keep, for a video, each lent skin whose time has run out (one stacked dialog each). Either way the
    /// loan ends; a watched video makes the skin owned for good, a refusal puts skin 1 on. True when one opened.
    /// </summary>
    public bool CheckExpiredSkin()
    {
        var loans = Player.player.skinTimeMap;
        if (loans == null || loans.Count == 0) return false;
        var now = Utils.GetCurrentTime();
        var opened = false;
        foreach (var (id, expiry) in loans.ToList())
        {
            if (expiry <= 0 || now < expiry) continue;
            var cfg = FindSkin(id);
            if (cfg == null) Log.Warning("PopupMan: lent skin " + id + " is not in the skin table; offered without its picture");
            var offer = GetItemComponent.CreateAndPopWatchAds(cfg != null ? SkinPicture(cfg) : null, Terms.Get("skin_expire_tips"),
                Terms.Get("forever_title"), 1f, "expire_skin", watched =>
                {
                    Player.ClearExperienceSkin(id);
                    if (watched) Player.SetClaimedSkin(id);
                    else Player.SetCurrentSkinId(1);
                }, "open_box");
            opened |= offer != null;
        }
        return opened;
    }

    private static void NoCallback(bool watched)
    {
    }

    // Insertion sort: stable, so offers shown equally often keep the order they were registered in.
    private void SortByCount()
    {
        for (var i = 1; i < watchAdsList.Count; i++)
        {
            var entry = watchAdsList[i];
            var j = i - 1;
            while (j >= 0 && watchAdsList[j].count > entry.count)
            {
                watchAdsList[j + 1] = watchAdsList[j];
                j--;
            }
            watchAdsList[j + 1] = entry;
        }
    }

    private static SkinConfig? FindSkin(int id)
    {
        foreach (var cfg in ConfigMan.Instance.skinConfigs)
        {
            if (cfg.id == id) return cfg;
        }
        return null;
    }

    private static Sprite? SkinPicture(SkinConfig cfg) => Utils.GetSpriteFrame(SkinConfig.Atlas, cfg.image, false);
}
