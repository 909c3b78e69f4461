using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Dialogs;

/// <summary>The dialogs the game scene opens by itself and from its buttons.</summary>
[Collection("Runtime")]
public sealed class GameViewDialogTests
{
    private static QuilloGameView Play(DialogSession s, int level)
    {
        s.Player.ForceSetLevel(level);
        s.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
        s.Game.RunFrames(1);
        return QuilloGameView.instance!;
    }

    private static QuilloRateComponent? RateRequest(DialogSession s) =>
        s.Dialogs.Select(d => d.GetComponent<QuilloRateComponent>()).SingleOrDefault(r => r != null);

    [Fact]
    public void The_rate_request_comes_on_levels_3_8_13_once_per_launch_and_never_after_five_stars()
    {
        using var s = new DialogSession();
        Play(s, 4);
        Assert.Null(RateRequest(s));

        Play(s, 3);
        var rate = RateRequest(s)!;
        s.Tap(rate, "Card/Later");
        Play(s, 8);
        Assert.Null(RateRequest(s));

        s.Relaunch();
        Play(s, 8);
        rate = RateRequest(s)!;
        s.Tap(rate, "Card/Rate");
        Assert.Single(s.CallsTo("openApplicationMarket"));

        s.Relaunch();
        Play(s, 13);
        Assert.Null(RateRequest(s));
    }

    [Fact]
    public void The_clear_button_erases_the_saved_game_and_opens_the_level_picker_at_level_1()
    {
        using var s = new DialogSession();
        var view = Play(s, 6);

        view.OnClearClicked();

        Assert.Empty(s.Runtime.Platform.Settings.Keys);
        var picker = s.Dialogs.Single().GetComponent<QuilloDebugComponent>()!;
        Assert.Equal(1, picker.level);
    }

    [Fact]
    public void The_settings_button_opens_the_settings_and_the_back_button_goes_home()
    {
        using var s = new DialogSession();
        var view = Play(s, 2);

        view.OnSettingClicked();
        Assert.NotNull(s.Dialogs.Single().GetComponent<SettingComponent>());
        Assert.Contains("button", s.SoundsNow());

        view.OnBackClicked();
        s.Game.RunFrames(1);
        Assert.Equal("Quillo_MenuScene", s.Runtime.Scenes.ActiveScene);
        Assert.Empty(s.Dialogs);
    }
}
