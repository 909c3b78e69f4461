using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Screens;

namespace Quillo.Progression;

/// <summary>
/// The chest room: nine closed chests, three keys, and the best prize shown on top (a skin the player lacks, or
/// 100 diamonds when every skin is owned). Each key opens a chest of the player's choice; the first three chests
/// never hold the best prize. With the keys spent a rewarded video refills them to three until all nine are open.
/// Skins are granted as their chest opens; the visit's diamonds are granted together when the player leaves, on
/// the first diamond of the closing flight, and the dialog closes 1 s after the last one and then calls back.
/// The visit's state lives on <see cref="GameMan"/> and is reset at every opening.
/// </summary>
public sealed class QuilloBoxComponent : DialogComponent, IGoOnDialog
{
    public const string ResourceName = "Prefabs/ChestRoom";
    public const string CellResourceName = "Prefabs/GiftBox";

    public const int COL_COUNT = 3;
    public const int ROW_COUNT = 3;
    public const int KEY_COUNT = 3;

    /// <summary>Distance between chest centres, in canvas units.</summary>
    public const float CellSpacing = 175f;

    /// <summary>Seconds between the last arriving diamond and the close.</summary>
    public const float CloseDelay = 1f;

    /// <summary>The open chest room, while one exists.</summary>
    public static QuilloBoxComponent? instance;

    /// <summary>The visit's prizes not yet drawn (the same list as <see cref="GameMan.boxConfigs"/>).</summary>
    public List<BoxConfig> configs = new();

    public List<QuilloBoxItemComponent> cells = new();
    public Node? ndContainer;
    public Image? spTopReward;

    /// <summary>The refill-by-video button, shown when the keys are spent and chests are left.</summary>
    public Node? ndWatchAds;

    /// <summary>The button shown when all nine chests are open.</summary>
    public Node? ndAllCompleted;

    /// <summary>Where the closing diamond flight ends (the diamond counter).</summary>
    public Node? endEffect;

    /// <summary>The key counter: one picture per key of a full set, lit while that key is left.</summary>
    public List<Image> keyIcons = new();

    /// <summary>Turns behind the best prize.</summary>
    public Node? ndRays;

    /// <summary>Sum of the world positions of the chests opened in this visit, and their number.</summary>
    public Vector3 effectPos;
    public int effectCount;

    public Action? closeAction;
    public bool isClaiming;
    public bool isWatching;

    private static readonly Color KeyLeft = Color.White;
    private static readonly Color KeySpent = new(0.25f, 0.22f, 0.3f, 0.45f);

    static QuilloBoxComponent()
    {
        GameReset.Register(static () => instance = null);
    }

    private static GameMan Game => GameMan.Instance;

    /// <summary>A player who simply goes on opens three chests and leaves: the next closed chest while the first keys last, then the leave button; none while leaving.</summary>
    public Button? GoOnButton
    {
        get
        {
            if (isClaiming) return null;
            if (Game.currentKeyCount > 0 && Game.unlockBoxCount < KEY_COUNT)
            {
                foreach (var cell in cells)
                {
                    if (cell.IsAlive() && !cell.opened) return cell.Node.GetComponent<Button>();
                }
            }
            return btnClose;
        }
    }

    /// <summary>Opens the chest room; <paramref name="callback"/> (may be none) runs after it closed. None (logged) when its resource is missing.</summary>
    public static QuilloBoxComponent? CreateAndPop(Action? callback)
    {
        var room = Create<QuilloBoxComponent>(ResourceName);
        if (room == null) return null;
        room.InitWith(callback);
        room.Popup();
        return room;
    }

    protected override void Awake()
    {
        instance = this;
        NkEventDispatcher.Instance.AddEventListener(Constant.OpenKeyBox, OnOpenKeyBox);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (NkEventDispatcher.HasInstance) NkEventDispatcher.Instance.RemoveEventListener(Constant.OpenKeyBox, OnOpenKeyBox);
    }

    /// <summary>Starts a visit: new prizes, three keys, nine closed chests.</summary>
    public void InitWith(Action? callback)
    {
        var game = Game;
        game.giftDiamonds = 0;
        closeAction = callback;
        configs = game.GetBoxRewards();
        game.boxConfigs = configs;
        game.unlockBoxCount = 0;
        effectPos = Vector3.Zero;
        effectCount = 0;
        ShowTopReward(configs[0]);
        game.currentKeyCount = KEY_COUNT;
        ndWatchAds?.SetActive(false);
        LayoutCells();
        RefreshButtons();
        RefreshKeys();
        if (ndRays.IsAlive()) EffectMan.SpinGlow(ndRays!);
    }

    private void ShowTopReward(BoxConfig best)
    {
        if (spTopReward == null) return;
        spTopReward.sprite = best.GetSprite();
        GetItemComponent.SetNativeSize(spTopReward);
        spTopReward.Node.LocalScale = Vector3.One * (best.type == ItemType.DIAMOND ? 2f : 1f);
    }

    private void LayoutCells()
    {
        foreach (var cell in cells)
        {
            if (cell.IsAlive()) Node.DestroyImmediate(cell.Node);
        }
        cells.Clear();
        if (ndContainer == null)
        {
            Log.Warning("QuilloBoxComponent: no ndContainer; the chests cannot be laid out");
            return;
        }
        var template = Resources.Load<Prefab>(AppConstant.GamePrefix + CellResourceName);
        if (template == null) return;
        for (var c = 0; c < COL_COUNT; c++)
        {
            for (var r = 0; r < ROW_COUNT; r++)
            {
                var node = template.Instantiate(ndContainer);
                var at = new Vector3((c - 1) * CellSpacing, (r - 1) * CellSpacing, 0);
                var rect = node.GetComponent<RectTransform>();
                if (rect != null) rect.anchoredPosition = at;
                else node.LocalPosition = at;
                node.LocalScale = Vector3.One;
                var cell = node.GetComponent<QuilloBoxItemComponent>();
                if (cell == null)
                {
                    Log.Error("QuilloBoxComponent: " + CellResourceName + " has no QuilloBoxItemComponent");
                    Node.DestroyImmediate(node);
                    return;
                }
                cell.ResetClosed();
                cells.Add(cell);
            }
        }
    }

    private void OnOpenKeyBox(NkEvent e)
    {
        Game.unlockBoxCount++;
        RefreshButtons();
        RefreshKeys();
    }

    /// <summary>Keys left: nothing to offer. Spent: the video while chests are left, else the all-opened button.</summary>
    public void RefreshButtons()
    {
        ndWatchAds?.SetActive(false);
        ndAllCompleted?.SetActive(false);
        if (Game.currentKeyCount > 0) return;
        if (Game.unlockBoxCount < COL_COUNT * ROW_COUNT) ndWatchAds?.SetActive(true);
        else ndAllCompleted?.SetActive(true);
    }

    private void RefreshKeys()
    {
        var left = Game.currentKeyCount;
        for (var i = 0; i < keyIcons.Count; i++)
        {
            if (keyIcons[i] != null) keyIcons[i].color = i < left ? KeyLeft : KeySpent;
        }
    }

    // Buttons

    /// <summary>A rewarded video refills the keys to three (not three more); one request at a time.</summary>
    public void WatchAdsClicked()
    {
        PlayButtonSound();
        if (isWatching) return;
        isWatching = true;
        StoreMan.Instance.CheckAndShowRewardVideo("get_new_key", watched =>
        {
            isWatching = false;
            if (!watched || !this.IsAlive() || IsClosed) return;
            Game.currentKeyCount = KEY_COUNT;
            RefreshButtons();
            RefreshKeys();
        });
    }

    public void CloseClicked()
    {
        PlayButtonSound();
        Leave();
    }

    public void AllCompletedClicked()
    {
        PlayButtonSound();
        Leave();
    }

    /// <summary>
    /// Leaves once: the diamonds fly from the opened chests (their mean position; the middle of the chests when
    /// none was opened) to the counter, the visit's diamonds are granted as the first one arrives, and the room
    /// closes 1 s after the last.
    /// </summary>
    private void Leave()
    {
        if (isClaiming) return;
        isClaiming = true;
        var source = effectCount > 0 ? effectPos / effectCount : CellsCentre();
        var target = EffectMan.UiPoint(endEffect.IsAlive() ? endEffect! : Node);
        EffectMan.Instance.PlayDiamonds(source, target, signal =>
        {
            if (signal == EffectMan.FirstArrived) PlayerMan.Instance.AddDiamonds(Game.giftDiamonds, "pass", "none", 0, true);
            else if (this.IsAlive()) Tween.Delay(CloseDelay, Close, this);
        });
    }

    private Vector3 CellsCentre() => EffectMan.UiPoint(ndContainer.IsAlive() ? ndContainer! : Node);

    protected override void OnClosed() => closeAction?.Invoke();
}
