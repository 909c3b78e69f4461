using System.Globalization;
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Screens;

namespace Quillo.Progression;

/// <summary>
/// One chest of the chest room. A tap with a key left opens it: the prize is drawn at that moment
/// (<see cref="GameMan.RandomBox"/>), diamonds are added to the visit's winnings and a skin is granted at once;
/// then "OpenKeyBox" tells the room a chest was opened. A tap without a key, or on an opened chest, only plays the
/// button sound.
/// </summary>
public sealed class QuilloBoxItemComponent : Component
{
    /// <summary>How far a skin picture sits below a diamond picture, in canvas units.</summary>
    public const float SkinDrop = 20f;

    public const float SkinScale = 0.5f;

    /// <summary>The closed chest.</summary>
    public Node? ndBox;

    /// <summary>The revealed prize, hidden until the chest opens.</summary>
    public Node? ndItem;

    public Image? sprItem;
    public Label? lbCount;

    /// <summary>Shown behind a skin prize, the best one.</summary>
    public Node? ndGlow;

    /// <summary>The prize drawn when the chest opened.</summary>
    public BoxConfig? data;

    public bool opened;

    /// <summary>Closed, prize hidden, chest shown.</summary>
    public void ResetClosed()
    {
        opened = false;
        data = null;
        ndItem?.SetActive(false);
        ndGlow?.SetActive(false);
        ndBox?.SetActive(true);
    }

    public void BoxClicked()
    {
        var game = GameMan.Instance;
        if (game.currentKeyCount <= 0 || opened)
        {
            AudioPlayer.Instance.PlayEffectByKey(DialogComponent.ButtonSound);
            return;
        }
        var prize = game.RandomBox();
        if (prize == null)
        {
            Log.Warning("QuilloBoxItemComponent: no prize left to draw; the chest stays closed");
            AudioPlayer.Instance.PlayEffectByKey(DialogComponent.ButtonSound);
            return;
        }
        game.currentKeyCount--;
        Open(prize);

        if (prize.type == ItemType.SKIN) StoreMan.Instance.ClaimBoxReward(prize);
        else if (prize.type == ItemType.DIAMOND) game.giftDiamonds += prize.count;

        AudioPlayer.Instance.PlayEffectByKey("chest_opened");
        NkEventDispatcher.Instance.DispatchEvent(Constant.OpenKeyBox, null);
        PlayOpenAnim();
        var room = QuilloBoxComponent.instance;
        if (room.IsAlive())
        {
            room!.effectPos += EffectMan.UiPoint(Node);
            room.effectCount++;
        }
    }

    private void Open(BoxConfig prize)
    {
        opened = true;
        data = prize;
        ndBox?.SetActive(false);
        ndItem?.SetActive(true);
        if (lbCount != null) lbCount.text = "X" + prize.count.ToString(CultureInfo.InvariantCulture);
        if (sprItem == null) return;
        sprItem.sprite = prize.GetSprite();
        GetItemComponent.SetNativeSize(sprItem);
        var skin = prize.type == ItemType.SKIN;
        sprItem.Node.LocalScale = Vector3.One * (skin ? SkinScale : 1f);
        if (!skin) return;
        lbCount?.Node.SetActive(false);
        ndGlow?.SetActive(true);
        var rect = sprItem.Node.GetComponent<RectTransform>();
        if (rect != null) rect.anchoredPosition -= new Vector3(0, SkinDrop, 0);
        else sprItem.Node.LocalPosition -= new Vector3(0, SkinDrop, 0);
    }

    // The opened chest pops out of the closed one.
    private void PlayOpenAnim()
    {
        if (!ndItem.IsAlive()) return;
        ndItem!.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        Sequence.Create(ndItem)
            .Append(Tween.Scale(ndItem, new Vector3(1.12f, 1.12f, 1f), 0.14f).SetEase(Ease.OutQuad))
            .Append(Tween.Scale(ndItem, Vector3.One, 0.1f).SetEase(Ease.InOutQuad));
        if (ndGlow.IsAlive() && ndGlow!.ActiveSelf) EffectMan.SpinGlow(ndGlow);
    }
}
