using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Framework;

namespace Quillo.Screens;

/// <summary>
/// The control help ("Prefabs/HelpView"): the control picture turns one way while the left hint shows and the
/// other way while the right hint shows, switching every 3 s, starting with the left one.
/// </summary>
public sealed class HelpComponent : DialogComponent
{
    public const string ResourceName = "Prefabs/HelpView";
    public const float SwitchSeconds = 3f;
    public const float TurnDegreesPerSecond = 200f;

    /// <summary>Height to width of the screens the layout is drawn for (16:9 portrait).</summary>
    public const double LayoutAspect = 1.7777777777777777;

    /// <summary>Characters per line of the hint.</summary>
    public const int TipsLineChars = 30;

    public Node? ndControl;
    public Node? ndLeftUp;
    public Node? ndLeftDown;
    public Node? ndRightUp;
    public Node? ndRightDown;
    public Label? lblTips;
    public GuideTrail? redTail;
    public GuideTrail? blueTail;

    /// <summary>True while the left hint shows and the control turns the positive way.</summary>
    public bool leftRotation;

    /// <summary>The pending switch to the other hint.</summary>
    public Tween? sequence;

    private bool _shown;

    /// <summary>Opens the help; none (logged) when its resource is missing.</summary>
    public static HelpComponent? CreateAndPop()
    {
        var dialog = Create<HelpComponent>(ResourceName);
        dialog?.Popup();
        return dialog;
    }

    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        if (Utils.IsNotchScreen()) ThinTrails();
        ShowGuide();
    }

    /// <summary>Shows the other hint, and the matching hint marks, and plans the next switch.</summary>
    public void ShowGuide()
    {
        var wasLeft = leftRotation;
        leftRotation = !leftRotation;
        Show(ndLeftUp, wasLeft);
        Show(ndRightDown, wasLeft);
        Show(ndLeftDown, !wasLeft);
        Show(ndRightUp, !wasLeft);
        if (lblTips != null)
        {
            var term = wasLeft ? "right_help" : "left_help";
            lblTips.text = DialogText.Wrap(Runtime.Current.Platform.Localization.Get(term), TipsLineChars);
        }
        sequence = Tween.Delay(SwitchSeconds, ShowGuide, this);
    }

    protected override void Update()
    {
        if (!ndControl.IsAlive()) return;
        var degrees = Time.deltaTime * TurnDegreesPerSecond;
        ndControl!.Rotate(new Vector3(0, 0, leftRotation ? degrees : -degrees));
    }

    protected override void OnDestroy()
    {
        sequence?.Kill();
        sequence = null;
    }

    public void CloseClicked()
    {
        PlayButtonSound();
        Close();
    }

    // A notch screen is taller than the layout; the trails thin by as much.
    private void ThinTrails()
    {
        var window = Runtime.Current.Window;
        if (window.Width <= 0 || window.Height <= 0) return;
        var a = (float)((double)window.Height / window.Width / LayoutAspect);
        if (a <= 0) return;
        if (redTail != null) redTail.widthMultiplier /= a;
        if (blueTail != null) blueTail.widthMultiplier /= a;
    }

    private static void Show(Node? node, bool shown)
    {
        if (node.IsAlive()) node!.SetActive(shown);
    }
}
