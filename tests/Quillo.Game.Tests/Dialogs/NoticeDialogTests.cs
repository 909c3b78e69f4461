/*
 * Opens notices with one or two buttons, answers them by tap, back key or direct call, and checks
 * texts, visible parts, colours and callbacks. The callback tests hand in actions from a small
 * recorder, which notes the size of the dialog stack at the moment of the call and so proves the
 * order of closing and calling. The last test watches a native ad holder react to notices opening
 * and closing above it, by counting the calls that reach the host.
 */
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Game.Tests.Dialogs;

[Collection("Runtime")]
public sealed class NoticeDialogTests
{
    /// <summary>What each callback saw: its name and how many dialogs were still open when it ran.</summary>
    private sealed class Calls
    {
        /// <summary>
        /// The stack size is sampled inside the callback, not afterwards. An entry ("ok", 0)
        /// therefore means that the notice had already left the stack when its callback ran, so a
        /// callback may open another dialog on a clean stack.
        /// </summary>
        public readonly List<(string Name, int OpenDialogs)> Seen = new();
        public Action Make(string name) => () => Seen.Add((name, DialogManager.Instance.dialogStack.Count));
    }

    [Theory]
    [InlineData("Card/Yes/Ok")]
    [InlineData("Close")]
    public void A_one_button_notice_answers_its_button_and_its_close_button_alike_after_leaving_the_stack(string pressed)
    {
        using var s = new DialogSession();
        var calls = new Calls();
        var notice = NoticeComponent.CreateAndPopYes("lack hint", calls.Make("ok"))!;
        Assert.Equal("OK", notice.lbOk!.text);
        Assert.Equal("lack hint", notice.lbInfo!.text);
        Assert.True(notice.ndYesParent!.ActiveSelf);
        Assert.False(notice.ndYesNoParent!.ActiveSelf);
        Assert.True(notice.ndClose!.ActiveSelf);

        s.Tap(notice, pressed);

        // Both inputs expect the same single entry: the close button counts as an answer and runs
        // the OK callback once.
        Assert.Equal(new[] { ("ok", 0) }, calls.Seen);
        Assert.False(notice.IsAlive());
    }

    [Theory]
    [InlineData("Card/YesNo/Confirm", "yes")]
    [InlineData("Card/YesNo/Cancel", "no")]
    public void A_two_button_notice_has_no_close_button_and_calls_back_the_button_pressed(string pressed, string expected)
    {
        using var s = new DialogSession();
        var calls = new Calls();
        var notice = NoticeComponent.CreateAndPopYesNo("Erase all your progress?", "Erase", "Keep", calls.Make("yes"), calls.Make("no"))!;
        Assert.False(notice.ndClose!.ActiveSelf);
        Assert.False(notice.ndYesParent!.ActiveSelf);
        Assert.Equal("Erase", notice.lbYes!.text);
        Assert.Equal("Keep", notice.lbNo!.text);

        // The back key finds no close button to press.
        s.Game.Touches.PressBack();
        s.Game.RunFrames(1);
        // The notice survives the back key, so a two-button question has to be answered by one of
        // its buttons.
        Assert.Single(s.Dialogs);

        s.Tap(notice, pressed);
        Assert.Equal(new[] { (expected, 0) }, calls.Seen);
    }

    [Fact]
    public void The_clear_data_question_paints_erase_red_and_keep_bright_while_a_plain_question_keeps_its_colours()
    {
        using var s = new DialogSession();
        var plain = NoticeComponent.CreateAndPopYesNo("Go on?", "Yes", "No", null, null)!;
        Assert.Equal(("btn_green", "btn_grey"), (plain.imgYes!.sprite!.name, plain.imgNo!.sprite!.name));
        plain.Close();

        // The plain notice was closed first, so the last entry of the stack is now the erase
        // question.
        ClearPlayerPreb.ConfirmThenEraseAll(null);
        var notice = s.Dialogs[^1].GetComponent<NoticeComponent>()!;

        Assert.Equal(("Erase", "Keep"), (notice.lbYes!.text, notice.lbNo!.text));
        Assert.Equal(("btn_red", "btn_green"), (notice.imgYes!.sprite!.name, notice.imgNo!.sprite!.name));
        Assert.True(Color.TryParse("#8E1F2B", out var danger));
        Assert.True(Color.TryParse("#1E7A34", out var safe));
        Assert.Equal((danger, safe), (notice.lbYes.outlineColor, notice.lbNo.outlineColor));
        // Ties the field to the node that is tapped as "Confirm", so the red sprite checked above
        // is on the button that erases.
        Assert.Same(notice.imgYes, DialogSession.At(notice, "Card/YesNo/Confirm").GetComponent<Quillo.Engine.UI.Image>());
    }

    [Fact]
    public void A_long_message_is_broken_into_even_lines_and_a_missing_callback_is_fine()
    {
        using var s = new DialogSession();
        var notice = NoticeComponent.CreateAndPopYes("The level could not be built because a moving hazard lacks its hint markers", null, "Got it")!;
        var lines = notice.lbInfo!.text.Split('\n');
        Assert.True(lines.Length > 1);
        // The lower bound of 1 rules out empty lines, the upper one lines wider than the label's
        // limit.
        Assert.All(lines, l => Assert.InRange(l.Length, 1, NoticeComponent.InfoLineChars));
        Assert.Equal("Got it", notice.lbOk!.text);

        s.Tap(notice, "Card/Yes/Ok");
        Assert.Empty(s.Dialogs);
    }

    [Fact]
    public void The_native_ad_holder_asks_again_only_once_every_dialog_over_it_closed()
    {
        using var s = new DialogSession();
        var holder = new Node("Screen").AddComponent<NativeAdsComponent>();
        holder.offsetY = -300;
        s.Game.RunFrames(1);
        // Counts afresh at each call, and only the host calls whose first argument is this
        // holder's placement.
        int Asked() => s.CallsTo("isShowNativeAd").Count(c => c[0] == NativeAdsComponent.Placement);
        Assert.Equal(1, Asked());

        var first = NoticeComponent.CreateAndPopYes("one", null)!;
        var second = NoticeComponent.CreateAndPopYes("two", null)!;
        Assert.Equal(2, holder.popedCount);
        // Taken after both notices opened, so the checks below measure only what closing them
        // adds.
        var afterPops = Asked();

        // Closing the upper notice brings the count from 2 to 1; the holder is still covered and
        // must not ask. Closing the lower one brings it to 0, and that adds one call.
        second.OkClicked();
        Assert.Equal(1, holder.popedCount);
        Assert.Equal(afterPops, Asked());

        first.OkClicked();
        Assert.Equal(0, holder.popedCount);
        Assert.Equal(afterPops + 1, Asked());

        Node.DestroyImmediate(holder.Node);
        NoticeComponent.CreateAndPopYes("three", null);
        Assert.Equal(afterPops + 2, Asked());
        // Dispatch returns how many listeners it reached; 0 shows that the destroyed holder has
        // unsubscribed.
        Assert.Equal(0, NkEventDispatcher.Instance.DispatchEvent(AppConstant.DialogPoped, null));
    }
}
