using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Screens;

namespace Quillo.Progression;

/// <summary>
/// A button that sells the next level of an upgrade: for its diamond price when the balance covers it, else for a
/// rewarded video ("upgrade"). It shows the name, icon, level ("Lv. N") and price, and once the price list is used up
/// the highest-level look, with the button no longer taking taps. A level bought for diamonds is written in the same
/// write that takes them. It refreshes itself on every "UpdateDiamonds" while it exists.
/// </summary>
public sealed class UpgradeItem : Component
{
    public const string NameTerm = "upgrade_more_cups";
    public const string LevelTerm = "upgrade_level";
    public const string IconSprite = "buff_1";
    public const string RewardName = "upgrade";

    /// <summary>Seconds the click effect shows.</summary>
    public const float ClickAnimSeconds = 0.4f;

    public UpgradeType upgradeType = UpgradeType.MoreJuice;

    /// <summary>Price of the next level, set by <see cref="Refresh"/>.</summary>
    public int costDiamonds;

    public Label? lblName;
    public Image? lblIcon;
    public Label? lblLevel;
    public Label? lblDiamond;
    public Node? ndDiamond;
    public Node? ndWatchAds;
    public Node? ndUpgradeFull;
    public Node? ndUpgrade;
    public Node? ndName;

    /// <summary>The click effect.</summary>
    public Node? ndAnim;

    private bool _listening;
    private bool _full;

    private static PlayerMan Player => PlayerMan.Instance;

    protected override void Awake()
    {
        NkEventDispatcher.Instance.AddEventListener(Constant.UpdateDiamonds, OnUpdateDiamonds);
        _listening = true;
    }

    protected override void Start() => Init(upgradeType);

    protected override void OnDestroy()
    {
        if (_listening && NkEventDispatcher.HasInstance) NkEventDispatcher.Instance.RemoveEventListener(Constant.UpdateDiamonds, OnUpdateDiamonds);
    }

    public void Init(UpgradeType type)
    {
        upgradeType = type;
        ndAnim?.SetActive(false);
        Refresh();
    }

    public void Refresh()
    {
        ndWatchAds?.SetActive(false);
        ndDiamond?.SetActive(false);
        ndUpgradeFull?.SetActive(false);
        ndUpgrade?.SetActive(false);
        ndName?.SetActive(false);
        var localization = Runtime.Current.Platform.Localization;
        if (upgradeType == UpgradeType.MoreJuice)
        {
            if (lblName != null) lblName.text = localization.Get(NameTerm);
            if (lblIcon != null) lblIcon.sprite = Utils.GetSpriteFrame("UI", IconSprite, false);
        }
        else if (lblName != null)
        {
            lblName.text = "";
        }
        var level = Player.GetUpgradeCount(upgradeType);
        if (lblLevel != null) lblLevel.text = localization.Format(LevelTerm, level);
        var costs = ConfigMan.Instance.GetUpgradeCosts(upgradeType) ?? Array.Empty<int>();
        Log.Info("count:" + level + ",cost count:" + costs.Length);
        _full = level >= costs.Length;
        var button = GetComponent<Button>();
        if (button != null) button.interactable = !_full;
        if (_full)
        {
            ndUpgradeFull?.SetActive(true);
            return;
        }
        costDiamonds = costs[level];
        lblDiamond?.SetNumber(costDiamonds);
        var enough = IsDiamondEnough();
        ndWatchAds?.SetActive(!enough);
        ndDiamond?.SetActive(enough);
        ndUpgrade?.SetActive(enough);
        ndName?.SetActive(enough);
    }

    public bool IsDiamondEnough() => Player.GetDiamonds() >= costDiamonds;

    /// <summary>The click effect: it pops up and goes again.</summary>
    public void PlayClickAnim()
    {
        if (!ndAnim.IsAlive()) return;
        var anim = ndAnim!;
        anim.SetActive(true);
        anim.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        Sequence.Create(anim)
            .Append(Tween.Scale(anim, new Vector3(1.15f, 1.15f, 1f), ClickAnimSeconds * 0.5f).SetEase(Ease.OutBack))
            .Append(Tween.Scale(anim, Vector3.One, ClickAnimSeconds * 0.5f))
            .AppendCallback(() => anim.SetActive(false));
    }

    /// <summary>The item's button: one more level, for diamonds or for a watched video.</summary>
    public void OnUpgradeClicked()
    {
        AudioPlayer.Instance.PlayEffectByKey(DialogComponent.ButtonSound);
        if (_full) return;
        if (!IsDiamondEnough())
        {
            StoreMan.Instance.CheckAndShowRewardVideo(RewardName, watched =>
            {
                if (!watched || !this.IsAlive() || _full) return;
                PlayClickAnim();
                Player.AddUpgradeCount(upgradeType);
                Refresh();
            });
            return;
        }
        PlayClickAnim();
        var price = costDiamonds;
        Player.Transact(() =>
        {
            Player.AddDiamonds(-price, RewardName, RewardName, 1, true);
            Player.AddUpgradeCount(upgradeType);
        });
        Refresh();
    }

    private void OnUpdateDiamonds(NkEvent e) => Refresh();
}
