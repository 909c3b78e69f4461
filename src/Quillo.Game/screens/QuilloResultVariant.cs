using System.Globalization;
using Quillo.Engine.UI;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// One variant of the result screen, win or fail: what its panel shows when the screen opens and what its buttons
/// do. The screen's elements and state stay on the <see cref="QuilloResultComponent"/> the content binds.
/// </summary>
public abstract class QuilloResultVariant
{
    protected QuilloResultVariant(QuilloResultComponent screen) => Screen = screen;

    protected QuilloResultComponent Screen { get; }

    protected static PlayerMan Player => PlayerMan.Instance;
    protected static GameMan Game => GameMan.Instance;

    /// <summary>Fills and shows the variant's panel; <paramref name="rewardMulti"/> is the multiplier the run reached.</summary>
    public abstract void Show(float rewardMulti);

    /// <summary>What a player who simply goes on presses; none while nothing may be pressed.</summary>
    public abstract Button? GoOnButton { get; }

    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected static void SetText(Label? label, string text)
    {
        if (label != null) label.text = text;
    }
}
