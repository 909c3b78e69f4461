using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The debug level picker ("Prefabs/DebugView"): starts at the player's level, steps it up or down (never below 1)
/// and on confirm stores it as it is and plays it.
/// </summary>
public sealed class QuilloDebugComponent : DialogComponent
{
    public const string ResourceName = "Prefabs/DebugView";

    public Label? lblLevel;

    /// <summary>The level being picked.</summary>
    public int level = 1;

    private bool _shown;

    /// <summary>Opens the picker; none (logged) when its resource is missing.</summary>
    public static QuilloDebugComponent? CreateAndPop()
    {
        var dialog = Create<QuilloDebugComponent>(ResourceName);
        dialog?.Popup();
        return dialog;
    }

    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        level = PlayerMan.Instance.GetLevel();
        UpdateText();
    }

    public void UpdateText()
    {
        if (lblLevel != null) lblLevel.text = "Level:" + level.ToString(CultureInfo.InvariantCulture);
    }

    public void AddClicked()
    {
        PlayButtonSound();
        level++;
        UpdateText();
    }

    public void DecreaseClicked()
    {
        PlayButtonSound();
        level = Math.Max(level - 1, 1);
        UpdateText();
    }

    public void ConfirmClicked()
    {
        if (IsClosed) return;
        PlayButtonSound();
        PlayerMan.Instance.ForceSetLevel(level);
        Runtime.Current.Scenes.LoadScene(AppConstant.ScenePrefix + "GameScene");
        Close();
    }

    /// <summary>The switch in the picker has no effect of its own.</summary>
    public void OnGoldOpenChanged() => PlayButtonSound();

    public void CloseClicked()
    {
        PlayButtonSound();
        Close();
    }
}
