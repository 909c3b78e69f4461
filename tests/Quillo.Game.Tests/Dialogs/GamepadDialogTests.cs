/*
 * Opens dialogs in a running game session and presses pad buttons on them, reading the result from
 * the dialog stack, from callback records and from scene loads. One test needs no presses: it
 * instantiates the dialog resources found in the content folder and checks that their main buttons
 * are buttons of their own tree. The other two let A or B act and then look at which dialog went
 * and what was heard. A session is created per test and disposed at its end, so dialogs and
 * balances are set up anew within each method.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Input;
using Quillo.Engine.Resources;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Game.Tests.LevelEnd;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Dialogs;

/// <summary>The gamepad over dialogs: A presses the top dialog's main button as its resource names it, B is the back key.</summary>
[Collection("Runtime")]
public sealed class GamepadDialogTests
{
    [Fact]
    public void Every_dialog_resource_with_buttons_names_a_main_button_of_its_own()
    {
        using var s = new DialogSession();
        var content = GameHost.DefaultContentFolder;
        var checkedDialogs = new List<string>();
        foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories))
        {
            // Turns a file into the key that Instantiate takes: relative to the content folder,
            // without extension, with forward slashes on each platform, as in
            // "Quillo/Prefabs/PauseView".
            var path = Path.ChangeExtension(Path.GetRelativePath(content, file), null).Replace('\\', '/');
            if (!path.Contains("Prefabs/", StringComparison.Ordinal) || path.Contains("/Levels", StringComparison.Ordinal)) continue;
            var root = Resources.Instantiate(path);
            var dialog = root?.GetComponent<DialogComponent>();
            if (dialog == null)
            {
                if (root != null) Node.DestroyImmediate(root);
                continue;
            }
            // Inactive buttons are included because a dialog may hide a button until it is set up,
            // and a main button may be one of those.
            var buttons = root!.GetComponentsInChildren<Button>(includeInactive: true);
            if (buttons.Count > 0)
            {
                Assert.True(dialog.mainButtons.Count > 0, $"{path} names no main button");
                Assert.All(dialog.mainButtons, b => Assert.Contains(b, buttons));
                checkedDialogs.Add(path);
            }
            Node.DestroyImmediate(root);
        }
        // Without these two known names the loop could pass by checking nothing, for example if
        // the path filter stopped matching.
        Assert.Contains("Quillo/Prefabs/PauseView", checkedDialogs);
        Assert.Contains("Prefabs/SettingView", checkedDialogs);
    }

    [Fact]
    public void A_and_B_act_on_the_top_dialog_only_and_A_never_confirms_the_erase()
    {
        using var s = new DialogSession();
        var heard = new List<string>();
        var pause = PauseComponent.CreateAndPop(() => heard.Add("resume"), () => heard.Add("restart"))!;
        HelpComponent.CreateAndPop();
        Assert.Equal(2, s.Dialogs.Count);

        // Help lies on top, so the first A closes it alone; pause stays and neither of its
        // callbacks has run. The second A then reaches pause and resumes.
        s.Game.PressPad(GamepadButtons.A);
        Assert.Equal(new[] { pause.Node }, s.Dialogs);
        Assert.Empty(heard);
        s.Game.PressPad(GamepadButtons.A);
        Assert.Equal(new[] { "resume" }, heard);
        Assert.Empty(s.Dialogs);

        // Nothing open: the buttons press nothing and nothing breaks.
        s.Game.PressPad(GamepadButtons.A);
        s.Game.PressPad(GamepadButtons.B);

        var erased = false;
        NoticeComponent.CreateAndPopYesNo("erase?", "Erase", "Keep", () => erased = true, null);
        // The notice goes away but the erase callback has not run, so A took the keeping answer.
        s.Game.PressPad(GamepadButtons.A);
        Assert.False(erased);
        Assert.Empty(s.Dialogs);

        PauseComponent.CreateAndPop(() => heard.Add("resume"), null);
        s.Game.PressPad(GamepadButtons.B);
        Assert.Equal(new[] { "resume", "resume" }, heard);
        Assert.Empty(s.Dialogs);
    }

    [Fact]
    public void On_the_result_screen_A_claims_a_win_and_retries_a_fail()
    {
        using var s = new LevelEndSession();
        var loads = 0;
        // Counts loads of the game scene only, so other scene changes do not disturb the retry
        // check below.
        s.Game.Runtime.Scenes.Loaded += name => loads += name == "Quillo_GameScene" ? 1 : 0;
        var diamonds = PlayerMan.Instance.GetDiamonds();
        var win = QuilloResultComponent.CreateAndPop(true, 3, 20, 2f, null)!;
        s.RunSeconds(0.5f);
        s.Game.PressPad(GamepadButtons.A);
        Assert.True(win.isClaiming);
        s.RunSeconds(4f);
        // The claim is still running right after the press, so the balance is read 4 seconds
        // later: 20 diamonds times 2 gives the 40 added.
        Assert.Equal(diamonds + 40, PlayerMan.Instance.GetDiamonds());
        DialogManager.Instance.CloseAll();
        s.Game.RunFrames(2);

        // A fresh baseline, so that exactly one load is credited to the retry.
        var before = loads;
        var fail = QuilloResultComponent.CreateAndPop(false, 3, 0, 0, _ => { })!;
        s.RunSeconds(0.5f);
        s.Game.PressPad(GamepadButtons.A);
        Assert.False(fail.IsAlive());
        s.Game.RunFrames(1);
        Assert.Equal(before + 1, loads);
    }
}
