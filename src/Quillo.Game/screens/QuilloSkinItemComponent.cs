using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// One cell of a skin store page: an owned skin shows its picture (with the selection frame when it is the current
/// skin), a locked one the lock tile. Pressing an owned cell makes its skin current; a locked cell has the store say
/// how its skin is won. While the cell exists it refreshes itself on every "UpdateSkin". The picture is looked up
/// once, so a missing one is warned about once and the cell shows the lock tile.
/// </summary>
public sealed class QuilloSkinItemComponent : Component
{
    /// <summary>The selection frame: the current skin, and the lottery's hops.</summary>
    public Node? spSelect;

    public Image? spSkin;

    /// <summary>The lock tile that covers a skin the player does not own.</summary>
    public Node? spLock;

    public SkinConfig? skinConfig;
    public int itemIndex;

    private Sprite? _picture;
    private bool _listening;

    protected override void Awake()
    {
        NkEventDispatcher.Instance.AddEventListener(Constant.UpdateSkin, OnUpdateSkin);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening && NkEventDispatcher.HasInstance) NkEventDispatcher.Instance.RemoveEventListener(Constant.UpdateSkin, OnUpdateSkin);
    }

    public void Init(SkinConfig skin, int index)
    {
        skinConfig = skin;
        itemIndex = index;
        _picture = Utils.GetSpriteFrame(SkinConfig.Atlas, skin.image, false);
        Refresh();
    }

    public bool IsOwned() => skinConfig != null && PlayerMan.Instance.HasSkin(skinConfig.id);

    public void Refresh()
    {
        if (skinConfig == null) return;
        HideSelect();
        if (spSkin != null) spSkin.sprite = _picture;
        var shown = IsOwned() && _picture != null;
        spSkin?.Node.SetActive(shown);
        spLock?.SetActive(!shown);
        if (IsOwned() && PlayerMan.Instance.GetCurrentSkinId() == skinConfig.id) spSelect?.SetActive(true);
    }

    /// <summary>The cell's button: an owned skin becomes the current one; a locked one has its store say how it is won.</summary>
    public void SkinClicked()
    {
        AudioPlayer.Instance.PlayEffectByKey(DialogComponent.ButtonSound);
        if (skinConfig == null) return;
        if (IsOwned()) PlayerMan.Instance.SetCurrentSkinId(skinConfig.id);
        else Node.GetComponentInParent<QuilloStoreComponent>()?.ShowLockedSkinTips();
    }

    public void HideSelect() => spSelect?.SetActive(false);

    /// <summary>A lottery hop: the frame shows for <paramref name="delayTime"/> seconds, then hides and the callback runs.</summary>
    public void ShowSelectAnim(float delayTime, Action callback)
    {
        spSelect?.SetActive(true);
        Tween.Delay(delayTime, () =>
        {
            HideSelect();
            callback();
        }, this);
    }

    /// <summary>The lottery landed here.</summary>
    public void ShowSelectedAnim()
    {
        spSelect?.SetActive(true);
        Refresh();
    }

    private void OnUpdateSkin(NkEvent e) => Refresh();
}
