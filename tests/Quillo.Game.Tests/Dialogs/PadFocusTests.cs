/*
 * Walks the gamepad focus through real screens and compares the focused component, and once the
 * drawn focus mark, with the control expected there. Each test loads or opens a screen, runs some
 * frames, and then presses the d-pad and A step by step. The steps depend on each other, because a
 * press moves on from wherever the previous one left the focus. The last test also holds a
 * direction instead of pressing it, to show where steering takes over from the walk.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Input;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;
using Quillo.Game.Tests.Rewards;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Dialogs;

/// <summary>The gamepad's focus walk through the real screens: the home screen, the store over it, the chest room, the game view.</summary>
[Collection("Runtime")]
public sealed class PadFocusTests
{
    /// <summary>
    /// Looked up at each use, since a press or a closing dialog changes it; null means that nothing
    /// has the focus.
    /// </summary>
    private static Component? Focused(GameFixture game) => UiFocus.For(game.Runtime).Focused;

    // The focus mark the frame draws: the ring sprite's one item.
    private static UiDrawItem Mark(GameFixture game)
    {
        // The ring is recognised by sprite identity in a freshly built draw list. Single fails
        // both when no ring is drawn and when there are two.
        var ring = game.Runtime.Resources.Load<Sprite>(GameNames.App.FocusMark);
        var items = new List<UiDrawItem>();
        UiDrawList.Build(game.Runtime, items);
        return Assert.Single(items, i => ReferenceEquals(i.Sprite, ring));
    }

    [Fact]
    public void On_the_home_screen_the_pad_walks_to_the_store_and_the_focus_comes_back_to_its_button_when_it_closes()
    {
        using var s = new DialogSession(scene: "Quillo_MenuScene");
        s.Game.RunFrames(2);
        // The first press only gives the focus to Start; the second one moves it on to Skins.
        s.Game.PressPad(GamepadButtons.DpadDown);
        Assert.Equal("Start", Focused(s.Game)!.Node.Name);
        s.Game.PressPad(GamepadButtons.DpadDown);
        var skins = Focused(s.Game)!;
        Assert.Equal("Skins", skins.Node.Name);
        var button = skins.Node.GetComponent<RectTransform>()!.GetScreenRect();
        var mark = Mark(s.Game).Rect;
        // The mark must be strictly larger on all four sides, so that it frames the button rather
        // than covering it.
        Assert.True(mark.xMin < button.xMin && mark.yMin < button.yMin && mark.xMax > button.xMax && mark.yMax > button.yMax,
            $"the mark {mark} does not ring the button {button}");

        s.Game.PressPad(GamepadButtons.A);
        var store = s.Dialogs.Single().GetComponent<QuilloStoreComponent>()!;
        s.RunSeconds(0.5f);
        Assert.Same(((Quillo.Framework.IDialogMainButton)store).MainButton, Focused(s.Game)); // where A acts, the mark is

        s.Game.PressPad(GamepadButtons.B);
        s.Game.RunFrames(1);
        Assert.Empty(s.Dialogs);
        // The same component, not merely one of the same name: the focus returns to the button
        // that opened the store.
        Assert.Same(skins, Focused(s.Game));

        // Subscribed only now, so the list holds just the load caused by pressing Start.
        var loaded = new List<string>();
        s.Runtime.Scenes.Loaded += loaded.Add;
        s.Game.PressPad(GamepadButtons.DpadUp);
        s.Game.PressPad(GamepadButtons.A);
        s.Game.RunFrames(1);
        Assert.Equal(new[] { "Quillo_GameScene" }, loaded);
    }

    [Fact]
    public void In_the_chest_room_the_d_pad_picks_any_chest_and_A_opens_that_one()
    {
        using var session = new RewardSession();
        var room = QuilloBoxComponent.CreateAndPop(null)!;
        session.Game.RunFrames(30);
        // The cells run up the columns from the bottom left: 2 is the top left, 5 the top middle, 4 the centre.
        session.Game.PressPad(GamepadButtons.DpadDown);
        // With three cells to a column, index is column times 3 plus height from the bottom. The
        // first press lands on 2, Right moves to 5 and Down to 4.
        Assert.Same(room.cells[2].Node, Focused(session.Game)!.Node);
        session.Game.PressPad(GamepadButtons.DpadRight);
        session.Game.PressPad(GamepadButtons.DpadDown);
        Assert.Same(room.cells[4].Node, Focused(session.Game)!.Node);

        session.Game.PressPad(GamepadButtons.A);
        // Collects the indices of all opened cells, so the check fails if a second chest opened
        // along with the focused one.
        Assert.Equal(new[] { 4 }, room.cells.Select((c, i) => (c, i)).Where(x => x.c.opened).Select(x => x.i));
        Assert.Equal(2, GameMan.Instance.currentKeyCount);
    }

    [Fact]
    public void Over_the_game_view_the_sideways_keys_steer_and_only_up_and_down_walk_its_buttons()
    {
        using var s = new DialogSession();
        s.Player.ForceSetLevel(6);
        s.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
        s.Game.RunFrames(2);
        s.Game.PressPad(GamepadButtons.DpadDown);
        Assert.Equal("Setting", Focused(s.Game)!.Node.Name);
        // Right must leave the focus alone here, because in the game view the sideways keys belong
        // to steering.
        s.Game.PressPad(GamepadButtons.DpadRight);
        Assert.Equal("Setting", Focused(s.Game)!.Node.Name);
        s.Game.PressPad(GamepadButtons.DpadDown);
        Assert.Equal("Back", Focused(s.Game)!.Node.Name);

        // Held sideways, the d-pad starts the level as ever; the buttons it gave way to take the mark with them.
        s.Game.Touches.Pad = GamepadState.Idle with { Held = GamepadButtons.DpadRight };
        s.Game.RunUntil(() => QuilloGameView.instance!.gameStep == GameStep.Start, 120);
        s.Game.Touches.Pad = GamepadState.Idle;
        s.Game.RunFrames(1);
        Assert.Equal(GameStep.Start, QuilloGameView.instance!.gameStep);
        Assert.Null(Focused(s.Game));
    }
}
