using Quillo.Engine.Core;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>
/// The game's random draws of rewards: the weighted multiplier draws of the reward dialogs, the skin to offer or
/// promise next, and the prizes of a chest visit. Every draw comes from the run's seeded random source.
/// </summary>
public static class RewardDraws
{
    private static PlayerMan Player => PlayerMan.Instance;
    private static SeededRandom Random => Runtime.Current.Random;

    /// <summary>
    /// A weighted range draw from rows {min, max, percent}: r from 0 to 99 picks the first row whose running
    /// percent sum exceeds r, then a uniform whole number in that row's bounds; when no row is reached the first
    /// row's bounds are used. An empty table logs an error and gives 1 (no multiplication).
    /// </summary>
    public static int GetRandomCfg(int[][] possibilityCfg)
    {
        if (possibilityCfg.Length == 0)
        {
            Log.Error("GetRandomCfg: empty possibility table");
            return 1;
        }
        var r = Random.Range(0, 100);
        var sum = 0;
        foreach (var row in possibilityCfg)
        {
            sum += row[2];
            if (sum > r) return Random.Range(row[0], row[1] + 1);
        }
        return Random.Range(possibilityCfg[0][0], possibilityCfg[0][1] + 1);
    }

    /// <summary>One of the listed skins the player does not own, uniformly; none when all are owned.</summary>
    public static SkinConfig? GetRandomSkinCfg(List<SkinConfig> list)
    {
        var notOwned = new List<SkinConfig>();
        foreach (var cfg in list)
        {
            if (!Player.HasSkin(cfg.id)) notOwned.Add(cfg);
        }
        return notOwned.Count == 0 ? null : notOwned[Random.Range(0, notOwned.Count)];
    }

    /// <summary>True when every listed skin is owned (also for an empty list).</summary>
    public static bool IsSkinAllUnlocked(List<SkinConfig> list)
    {
        foreach (var cfg in list)
        {
            if (!Player.HasSkin(cfg.id)) return false;
        }
        return true;
    }

    /// <summary>
    /// The skin the result screen's progress bar leads to: the promised one while it is not owned; once it is
    /// owned the progress starts again towards a newly drawn skin; 0 when no skin is left to promise.
    /// </summary>
    public static int GetOrGenerateSkinId()
    {
        var id = Player.player.waitSkinId;
        if (Player.HasSkin(id))
        {
            Player.SetSkinPercent(0);
            Player.SetWaitSkinId(0);
        }
        else if (id != 0)
        {
            return id;
        }
        var next = GetRandomSkinCfg(ConfigMan.Instance.skinConfigs);
        if (next == null) return 0;
        Player.SetWaitSkinId(next.id);
        return next.id;
    }

    /// <summary>
    /// The nine prizes of a chest visit, best first: a skin the player does not own (100 diamonds when every skin
    /// is owned), two prizes of 40 to 49 diamonds and six of 10 to 19.
    /// </summary>
    public static List<BoxConfig> GetBoxRewards()
    {
        var prizes = new List<BoxConfig>(9);
        var skin = GetRandomSkinCfg(ConfigMan.Instance.skinConfigs);
        prizes.Add(skin != null ? new BoxConfig(ItemType.SKIN, 1, skin) : new BoxConfig(ItemType.DIAMOND, 100));
        for (var i = 0; i < 2; i++) prizes.Add(new BoxConfig(ItemType.DIAMOND, Random.Range(40, 50)));
        for (var i = 0; i < 6; i++) prizes.Add(new BoxConfig(ItemType.DIAMOND, Random.Range(10, 20)));
        return prizes;
    }

    /// <summary>
    /// Draws and removes the prize of the chest being opened from <paramref name="prizes"/>, after
    /// <paramref name="opened"/> chests: the first three chests never hold the head of the list (the best prize
    /// while it is left), chests four to six hold it at reduced odds, later ones at even odds. None when no prize is left.
    /// </summary>
    public static BoxConfig? RandomBox(List<BoxConfig> prizes, int opened)
    {
        var size = prizes.Count;
        if (size == 0) return null;
        var i = Random.Range(0, size);
        if (opened <= 2)
        {
            if (size > 1) i = Random.Range(1, size);
        }
        else if (opened <= 5 && i == 0 && Random.Range(0, 100) < 80)
        {
            i = Random.Range(0, size);
        }
        var prize = prizes[i];
        prizes.RemoveAt(i);
        return prize;
    }
}
