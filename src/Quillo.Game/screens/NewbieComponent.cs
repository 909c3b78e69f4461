using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;

namespace Quillo.Screens;

/// <summary>
/// The newbie guide ("Prefabs/NewbieView"), shown without the pop-in: three pages of a picture ("guide_1" … from
/// the atlas "UI") and a text ("newbie_1" …), with page dots; the press after the last page closes it.
/// </summary>
public sealed class NewbieComponent : DialogComponent
{
    public const string ResourceName = "Prefabs/NewbieView";
    public const int TextLineChars = 34;

    private static readonly Dictionary<string, string> WithoutAnim = new() { [DialogManager.WithoutAnim] = "true" };

    public Image? image;
    public Label? text;

    /// <summary>Page dots, first page first; the dot of the page shown is the only one visible.</summary>
    public List<Node> indicators = new();

    public int MaxIndex = 3;

    /// <summary>The page shown, from 1.</summary>
    public int index = 1;

    /// <summary>Opens the guide at its first page; none (logged) when its resource is missing.</summary>
    public static NewbieComponent? CreateAndPop()
    {
        var dialog = Create<NewbieComponent>(ResourceName);
        if (dialog == null) return null;
        dialog.Init();
        dialog.Popup();
        return dialog;
    }

    public void Init() => UpdateGuide();

    public override void Popup() => DialogManager.Instance.Popup(Node, WithoutAnim);

    public void UpdateGuide()
    {
        var page = index.ToString(CultureInfo.InvariantCulture);
        if (image != null) image.sprite = Utils.GetSpriteFrame("UI", "guide_" + page, false);
        if (text != null) text.text = DialogText.Wrap(Runtime.Current.Platform.Localization.Get("newbie_" + page), TextLineChars);
        for (var i = 0; i < indicators.Count; i++)
        {
            if (indicators[i].IsAlive()) indicators[i].SetActive(i + 1 == index);
        }
    }

    public void NextClicked()
    {
        if (IsClosed) return;
        PlayButtonSound();
        index++;
        if (index > MaxIndex) Close();
        else UpdateGuide();
    }
}
