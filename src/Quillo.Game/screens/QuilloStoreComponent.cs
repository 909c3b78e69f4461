using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The skin store ("Prefabs/SkinView"): the whole skin table in pages of nine, the current skin large on top, a
/// random unlock of a locked skin of the shown page for diamonds (with the page's lottery), and 500 diamonds for a
/// rewarded video. Outside a lottery exactly one of the two big buttons pulses: the random unlock when the player can
/// pay and the page has a locked skin, else the free diamonds. During a lottery the pages do not scroll and the
/// random unlock, free diamonds and back buttons (the back key presses the last) do nothing. The unlock checks the
/// balance and the page for itself, so a button state gone stale never charges without a skin, and checks the balance
/// again when the lottery lands: a balance spent meanwhile wins nothing and pays nothing.
/// The store opens on the page that holds the current skin. A short balance does not silence the random unlock: it
/// stays greyed but a press says how many diamonds are missing (<see cref="lbShortage"/>); a locked cell says in a
/// toast how its skin is won.
/// </summary>
public sealed class QuilloStoreComponent : DialogComponent
{
    public const string ResourceName = "Prefabs/SkinView";
    public const string PageResourceName = "Prefabs/SkinPageView";
    public const string RewardName = "skin_store";

    public const float PulseUp = 1.05f;
    public const float PulseDown = 0.95f;
    public const float PulseStep = 0.2f;

    /// <summary>Seconds between a lottery's landing and the "+1" reward dialog.</summary>
    public const float RewardDelay = 0.2f;

    /// <summary>Terms of the shortage line ({0}: the diamonds missing) and of a locked cell's toast ({0}: the price).</summary>
    public const string ShortageTerm = "store_need_diamonds";
    public const string LockedSkinTerm = "store_locked_skin";

    /// <summary>Seconds the shortage line stays.</summary>
    public const float ShortageSeconds = 2.5f;

    /// <summary>Characters per line of a toast; its label does not wrap by itself.</summary>
    public const int TipsLineChars = 30;

    public int PageSkinCount = 9;

    public Image? spCurrentSkin;
    public Label? lbGetSkinDiamonds;
    public Label? lbFreeDiamonds;
    public Button? btnRandomUnlock;
    public Button? btnWatchAds;
    public Button? btnBack;

    /// <summary>The nodes the pulses run on (each holds its button).</summary>
    public Node? ndRandomUnlock;
    public Node? ndFreeDiamonds;

    /// <summary>The random unlock's faces: price and diamond, or the one shown once every skin is owned.</summary>
    public Node? ndRandomUnlockNormal;
    public Node? ndRandomUnlockAllUnlocked;

    /// <summary>The random unlock's picture while it reacts, and while it does not.</summary>
    public Sprite? sprUnlockReady;
    public Sprite? sprUnlockBlocked;

    /// <summary>The line that says how many diamonds a random unlock still needs; hidden until it is pressed short.</summary>
    public Label? lbShortage;

    public Node? skinPageContent;
    public PagedScrollView? pageView;

    /// <summary>The lit page dots, one per page, each over its unlit dot; the dots of pages the table does not fill are hidden.</summary>
    public List<Node> indicators = new();

    public List<QuilloSkinPageComponent> skinPageViews = new();
    public QuilloSkinPageComponent? currentSkinPageView;
    public int currentPageIndex;

    public Sequence? freeDiamondSequence;
    public Sequence? randomSequence;

    private bool _started;
    private bool _lottery;
    private bool _warnedSkin;
    private Tween? _shortageTimer;

    /// <summary>True while a lottery runs.</summary>
    public bool InLottery => _lottery;

    private static PlayerMan Player => PlayerMan.Instance;

    /// <summary>Opens the store; none when the skin table is empty (logged) or the resource is missing.</summary>
    public static QuilloStoreComponent? CreateAndPop()
    {
        if (ConfigMan.Instance.skinConfigs.Count == 0)
        {
            Log.Error("QuilloStoreComponent: the skin table is empty; the store does not open");
            return null;
        }
        var dialog = Create<QuilloStoreComponent>(ResourceName);
        if (dialog == null) return null;
        dialog.InitWith();
        dialog.Popup();
        return dialog;
    }

    /// <summary>Makes one page per nine skins of the table and opens on the one that holds the current skin.</summary>
    public void InitWith()
    {
        var skins = ConfigMan.Instance.skinConfigs;
        var pages = (skins.Count + PageSkinCount - 1) / PageSkinCount;
        for (var i = 0; i < pages; i++)
        {
            var node = Resources.Instantiate(AppConstant.GamePrefix + PageResourceName, skinPageContent);
            var page = node?.GetComponent<QuilloSkinPageComponent>();
            if (page == null)
            {
                Log.Error("QuilloStoreComponent: no page from " + AppConstant.GamePrefix + PageResourceName);
                if (node != null) Node.DestroyImmediate(node);
                break;
            }
            page.InitWith(skins.GetRange(i * PageSkinCount, Math.Min(PageSkinCount, skins.Count - i * PageSkinCount)));
            // The page view lays page i out at i × its width (700) from the first and centres the shown one: the same
            // spacing as centred places (i − (pages − 1) / 2) × 700. Height and scale are set here.
            var rect = node!.GetComponent<RectTransform>();
            if (rect != null) rect.anchoredPosition = Vector3.Zero;
            node.LocalScale = Vector3.One;
            skinPageViews.Add(page);
        }
        for (var i = pages; i < indicators.Count; i++) indicators[i].Parent?.SetActive(false);
        var current = skins.FindIndex(s => s.id == Player.GetCurrentSkinId()) / PageSkinCount;
        currentPageIndex = Math.Clamp(current, 0, Math.Max(0, skinPageViews.Count - 1));
        currentSkinPageView = skinPageViews.Count > 0 ? skinPageViews[currentPageIndex] : null;
        if (pageView != null) pageView.currentPage = currentPageIndex;
        HideShortage();
        UpdateIndicator();
        OnUpdateBottomButton();
    }

    protected override void Start()
    {
        _started = true;
        if (pageView != null) pageView.PageChanged += OnPageChanged;
        NkEventDispatcher.Instance.AddEventListener(Constant.UpdateDiamonds, OnDiamondsEvent);
        NkEventDispatcher.Instance.AddEventListener(Constant.UpdateSkin, OnSkinEvent);
        OnUpdateBottomButton();
        OnUpdateSkin();
    }

    protected override void OnDestroy()
    {
        freeDiamondSequence?.Kill();
        randomSequence?.Kill();
        _shortageTimer?.Kill();
        if (!_started) return;
        if (pageView != null) pageView.PageChanged -= OnPageChanged;
        if (!NkEventDispatcher.HasInstance) return;
        NkEventDispatcher.Instance.RemoveEventListener(Constant.UpdateDiamonds, OnDiamondsEvent);
        NkEventDispatcher.Instance.RemoveEventListener(Constant.UpdateSkin, OnSkinEvent);
    }

    public void UpdateIndicator()
    {
        for (var i = 0; i < indicators.Count; i++) indicators[i].SetActive(i == currentPageIndex);
    }

    public void OnPageChanged(int index)
    {
        if (index < 0 || index >= skinPageViews.Count) return;
        currentPageIndex = index;
        currentSkinPageView = skinPageViews[index];
        HideShortage();
        UpdateIndicator();
        OnUpdateBottomButton();
    }

    /// <summary>
    /// Sets the two big buttons for the shown page and the balance. During a lottery only the texts are renewed:
    /// the buttons stay locked and no pulse starts until it has landed. A page with a locked skin and a short balance
    /// keeps the random unlock pressable, greyed, so that a press can say what is missing.
    /// </summary>
    public void OnUpdateBottomButton()
    {
        UpdateCostDiamonds();
        if (_lottery) return;
        var pageOwned = currentSkinPageView == null || GameMan.Instance.IsSkinAllUnlocked(currentSkinPageView.skinConfigs);
        var tooFew = Player.GetDiamonds() < StoreMan.Instance.GetRandomCostDiamonds();
        var blocked = tooFew || pageOwned;
        if (!tooFew) HideShortage();
        SetInteractable(btnRandomUnlock, !pageOwned);
        var image = btnRandomUnlock?.GetComponent<Image>();
        var look = blocked ? sprUnlockBlocked : sprUnlockReady;
        if (image != null && look != null) image.sprite = look;
        if (blocked)
        {
            freeDiamondSequence?.Kill();
            freeDiamondSequence = Pulse(ndFreeDiamonds);
            StopPulse(ref randomSequence, ndRandomUnlock);
            var all = GameMan.Instance.IsSkinAllUnlocked(ConfigMan.Instance.skinConfigs);
            ndRandomUnlockNormal?.SetActive(!all);
            ndRandomUnlockAllUnlocked?.SetActive(all);
        }
        else
        {
            randomSequence?.Kill();
            randomSequence = Pulse(ndRandomUnlock);
            StopPulse(ref freeDiamondSequence, ndFreeDiamonds);
            ndFreeDiamonds?.SetActive(true);
            ndRandomUnlockNormal?.SetActive(true);
            ndRandomUnlockAllUnlocked?.SetActive(false);
        }
    }

    public void UpdateCostDiamonds()
    {
        lbGetSkinDiamonds?.SetNumber(StoreMan.Instance.GetRandomCostDiamonds());
        if (lbFreeDiamonds != null) lbFreeDiamonds.text = "+" + StoreMan.Instance.GetWatchAdsDiamonds();
    }

    /// <summary>The big picture shows the current skin; an id the table does not hold shows skin 1 (warned once).</summary>
    public void OnUpdateSkin()
    {
        if (spCurrentSkin == null) return;
        var id = Player.GetCurrentSkinId();
        if (!ConfigMan.Instance.HasSkinConfig(id))
        {
            if (!_warnedSkin) Log.Warning("QuilloStoreComponent: current skin " + id + " is not in the skin table; showing skin 1");
            _warnedSkin = true;
            id = 1;
        }
        var cfg = ConfigMan.Instance.GetSkinConfig(id);
        spCurrentSkin.sprite = cfg != null ? Utils.GetSpriteFrame(SkinConfig.Atlas, cfg.image, false) : null;
        spCurrentSkin.Enabled = spCurrentSkin.sprite != null;
    }

    // Buttons

    /// <summary>
    /// The random unlock: the shown page's lottery, when the balance covers the price and a skin there is locked; a
    /// short balance shows how many diamonds are missing instead.
    /// </summary>
    public void DiamondGetSkinClicked()
    {
        PlayButtonSound();
        if (_lottery) return;
        var page = currentSkinPageView;
        var price = StoreMan.Instance.GetRandomCostDiamonds();
        if (page != null && Player.GetDiamonds() < price && !GameMan.Instance.IsSkinAllUnlocked(page.skinConfigs))
        {
            ShowShortage(price);
            return;
        }
        var prize = page != null ? GameMan.Instance.GetRandomSkinCfg(page.skinConfigs) : null;
        if (prize == null)
        {
            Log.Warning("QuilloStoreComponent: random unlock refused: balance " + Player.GetDiamonds() + " for a price of " + price
                + (page == null ? ", no page" : ", locked skins on the page: " + page.skinConfigs.Count(s => !Player.HasSkin(s.id))));
            OnUpdateBottomButton();
            return;
        }
        _lottery = true;
        if (pageView != null) pageView.scrollEnabled = false;
        page!.ShowRandomSkinAnim(prize, OnGetSkinCallback);
        SetButtonsInteractable(false);
        StopPulse(ref randomSequence, ndRandomUnlock);
    }

    /// <summary>500 diamonds for a rewarded video, paid by the economy when its reward dialog closes.</summary>
    public void WatchAdsGetDiamondsClicked()
    {
        PlayButtonSound();
        if (_lottery) return;
        StoreMan.Instance.CheckAndShowRewardVideo(RewardName, null);
    }

    public void CloseClicked()
    {
        PlayButtonSound();
        if (_lottery) return;
        Close();
    }

    /// <summary>
    /// A locked cell was pressed: a toast says how its skin is won (the random unlock and its price, or a chest).
    /// Nothing while a lottery runs.
    /// </summary>
    public void ShowLockedSkinTips()
    {
        if (_lottery) return;
        var text = Runtime.Current.Platform.Localization.Format(LockedSkinTerm, StoreMan.Instance.GetRandomCostDiamonds());
        TipsComponent.CreateAndPop(DialogText.Wrap(text, TipsLineChars));
    }

    private void OnGetSkinCallback(SkinConfig skin)
    {
        _lottery = false;
        if (pageView != null) pageView.scrollEnabled = true;
        SetButtonsInteractable(true);
        var price = StoreMan.Instance.GetRandomCostDiamonds();
        if (Player.GetDiamonds() < price)
        {
            // Spent elsewhere while the lottery ran: no skin, no charge, and the line says what is missing.
            Log.Warning("QuilloStoreComponent: the lottery landed on skin " + skin.id + " but the balance " + Player.GetDiamonds()
                + " no longer covers " + price + "; nothing granted or taken");
            currentSkinPageView?.GetSelectedCell()?.Refresh();
            OnUpdateBottomButton();
            ShowShortage(price);
            return;
        }
        GameMan.Instance.OnRandomSkinOwned(skin);
        OnUpdateBottomButton();
        OnUpdateSkin();
        Tween.Delay(RewardDelay, () => GetItemComponent.CreateAndPop(skin.GetSprite(), "+1", null), this);
    }

    private void ShowShortage(int price)
    {
        if (lbShortage == null) return;
        lbShortage.text = Runtime.Current.Platform.Localization.Format(ShortageTerm, price - Player.GetDiamonds());
        lbShortage.Node.SetActive(true);
        _shortageTimer?.Kill();
        _shortageTimer = Tween.Delay(ShortageSeconds, HideShortage, this);
    }

    private void HideShortage()
    {
        _shortageTimer?.Kill();
        _shortageTimer = null;
        if (lbShortage.IsAlive()) lbShortage!.Node.SetActive(false);
    }

    private void OnDiamondsEvent(NkEvent e) => OnUpdateBottomButton();

    private void OnSkinEvent(NkEvent e) => OnUpdateSkin();

    /// <summary>1.05, 1, 0.95, 1 in steps of 0.2 s, for ever.</summary>
    private static Sequence? Pulse(Node? node)
    {
        if (!node.IsAlive()) return null;
        return Sequence.Create(node)
            .Append(Tween.Scale(node!, new Vector3(PulseUp, PulseUp, 1f), PulseStep))
            .Append(Tween.Scale(node!, Vector3.One, PulseStep))
            .Append(Tween.Scale(node!, new Vector3(PulseDown, PulseDown, 1f), PulseStep))
            .Append(Tween.Scale(node!, Vector3.One, PulseStep))
            .SetLoops(-1);
    }

    private static void StopPulse(ref Sequence? pulse, Node? node)
    {
        pulse?.Kill();
        pulse = null;
        if (node.IsAlive()) node!.LocalScale = Vector3.One;
    }

    // The three buttons a lottery locks while it runs.
    private void SetButtonsInteractable(bool interactable)
    {
        SetInteractable(btnRandomUnlock, interactable);
        SetInteractable(btnWatchAds, interactable);
        SetInteractable(btnBack, interactable);
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button != null) button.interactable = interactable;
    }
}
