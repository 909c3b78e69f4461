using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// Two dialogs of one class. The reward item ("Prefabs/GetItemView") shows a picture and a text such as "+1" and
/// reports when the player dismisses it; the caller books the reward in its end callback. The watch-ad offer
/// ("Prefabs/BoxView") adds a button that asks for a rewarded video and reports whether one was watched; a
/// watched video closes it by itself. The end callback hears <see cref="watched"/> after the dialog left the stack.
/// While either is shown the bottom banner is up.
/// </summary>
public sealed class GetItemComponent : BannerDialogComponent
{
    public const string ItemResourceName = "Prefabs/GetItemView";
    public const string OfferResourceName = "Prefabs/BoxView";

    /// <summary>Longer texts go on two lines (labels do not wrap by themselves).</summary>
    public const int MaxLineChars = 30;

    public Label? itemCount;
    public Image? itemImage;

    /// <summary>Label of the watch button (offer only).</summary>
    public Label? buttonText;

    public Action<bool>? endAction;

    /// <summary>A rewarded video was watched in this dialog; only ever goes from false to true.</summary>
    public bool watched;

    /// <summary>The name the offer asks for its rewarded video under.</summary>
    public string rewardName = "";

    /// <summary>Turns behind the reward.</summary>
    public Node? ndRays;

    /// <summary>Opens the reward item with the picture at its native size.</summary>
    public static GetItemComponent? CreateAndPop(Sprite? sprite, string text, Action<bool>? endAction) =>
        CreateAndPop(sprite, text, endAction, 1f);

    /// <summary>Opens the reward item with the picture at its native size times <paramref name="spriteScale"/>; none (logged) when its resource is missing.</summary>
    public static GetItemComponent? CreateAndPop(Sprite? sprite, string text, Action<bool>? endAction, float spriteScale)
    {
        var dialog = Create<GetItemComponent>(ItemResourceName);
        if (dialog == null) return null;
        dialog.InitWith(sprite, text, endAction, spriteScale);
        dialog.Popup();
        return dialog;
    }

    /// <summary>Opens the watch-ad offer; <paramref name="audioName"/> is the sound it opens with. None (logged) when its resource is missing.</summary>
    public static GetItemComponent? CreateAndPopWatchAds(Sprite? sprite, string desc, string buttonDesc, float spriteScale,
        string rewardName, Action<bool>? endAction, string audioName)
    {
        var dialog = Create<GetItemComponent>(OfferResourceName);
        if (dialog == null) return null;
        dialog.InitWith(sprite, desc, buttonDesc, spriteScale, rewardName, audioName, endAction);
        dialog.Popup();
        return dialog;
    }

    public void InitWith(Sprite? sprite, string desc, Action<bool>? action, float spriteScale)
    {
        endAction = action;
        Show(sprite, desc, spriteScale);
        AudioPlayer.Instance.PlayEffectByKey("get_items");
    }

    public void InitWith(Sprite? sprite, string desc, string buttonDesc, float spriteScale, string name, string audioName, Action<bool>? action)
    {
        rewardName = name ?? "";
        endAction = action;
        Show(sprite, desc, spriteScale);
        if (buttonText != null) buttonText.text = buttonDesc;
        AudioPlayer.Instance.PlayEffectByKey(audioName);
    }

    private void Show(Sprite? sprite, string desc, float spriteScale)
    {
        if (itemCount != null) itemCount.text = TwoLines(desc);
        if (itemImage == null) return;
        itemImage.sprite = sprite;
        // Without a picture the image would draw a flat rect of its tint.
        itemImage.Enabled = sprite != null;
        SetNativeSize(itemImage);
        itemImage.Node.LocalScale = new Vector3(spriteScale, spriteScale, 1f);
    }

    /// <summary>
    /// Sizes the image's rect to its sprite, also before the dialog is on the canvas: a rect anchored at a point is
    /// its size delta (the rect transform's own width setter reads a layout that only a canvas gives).
    /// </summary>
    public static void SetNativeSize(Image image)
    {
        var rect = image.Node.GetComponent<RectTransform>();
        if (image.sprite == null || rect == null) return;
        if (rect.anchorMin == rect.anchorMax) rect.sizeDelta = new Vector2(image.sprite.Width, image.sprite.Height);
        else image.SetNativeSize();
    }

    /// <summary>
    /// A text over <see cref="MaxLineChars"/> with no line break of its own, broken in two: after a sentence that ends
    /// in its middle half if there is one, else at the space nearest its middle.
    /// </summary>
    public static string TwoLines(string text)
    {
        text ??= "";
        if (text.Length <= MaxLineChars || text.Contains('\n')) return text;
        var middle = text.Length / 2;
        var sentence = -1;
        var space = -1;
        for (var i = 1; i < text.Length; i++)
        {
            if (text[i] != ' ') continue;
            if (space < 0 || Math.Abs(i - middle) < Math.Abs(space - middle)) space = i;
            var endsSentence = text[i - 1] is '.' or '!' or '?' or ',';
            var central = Math.Abs(i - middle) <= text.Length / 4;
            if (endsSentence && central && (sentence < 0 || Math.Abs(i - middle) < Math.Abs(sentence - middle))) sentence = i;
        }
        var at = sentence >= 0 ? sentence : space;
        return at < 0 ? text : text[..at] + "\n" + text[(at + 1)..];
    }

    protected override void OnFirstShown()
    {
        if (ndRays.IsAlive()) EffectMan.SpinGlow(ndRays!);
    }

    // Buttons

    public void OkClicked()
    {
        PlayButtonSound();
        Close();
    }

    public void CloseClicked()
    {
        PlayButtonSound();
        Close();
    }

    /// <summary>Asks for the offer's video; a watched one closes the dialog, an unwatched one leaves it open.</summary>
    public void OnWatchAdsClicked()
    {
        PlayButtonSound();
        if (watched)
        {
            Close();
            return;
        }
        AppsMan.Instance.CheckAndShowRewardVideo(rewardName, ok =>
        {
            if (!ok || !this.IsAlive() || IsClosed) return;
            watched = true;
            Close();
        });
    }

    protected override void OnClosed() => endAction?.Invoke(watched);
}
