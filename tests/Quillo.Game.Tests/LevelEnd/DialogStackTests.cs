/*
 * Exercises DialogManager's stack against a headless session: where the overlay sits among the
 * canvas children, which tint it keeps, which events a close sends and what the back key reaches.
 * The tests push plain nodes from Dialog, or a TestDialog where a close button or close callback
 * matters, and read the outcome through Order, OverlayColor and the recorded events. The dialog
 * manager and the event dispatcher are static instances, so a session or game fixture is created
 * first, and listeners are added before the step whose events they record.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.LevelEnd;

[Collection("Runtime")]
public sealed class DialogStackTests
{
    /// <summary>
    /// Empty but not null. The tint test also passes null, to show that both start the same pop-in.
    /// </summary>
    private static readonly Dictionary<string, string> NoOptions = new();

    /// <summary>
    /// The node has no parent yet; Popup is what puts it under the canvas.
    /// </summary>
    private static Node Dialog(string name)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 400);
        return node;
    }

    /// <summary>The names under "Canvas" from the first child to the last.</summary>
    private static List<string> Order(LevelEndSession s) => s.Canvas.Children.Where(n => n.IsAlive()).Select(n => n.Name).ToList();

    /// <summary>
    /// Both listeners append to one list, so the order between opened and closed events is kept.
    /// Events sent before this call are missing from it.
    /// </summary>
    private static (List<string> Events, DialogManager Dialogs) Watch()
    {
        var events = new List<string>();
        NkEventDispatcher.Instance.AddEventListener(AppConstant.DialogPoped, e => events.Add(e.eventType));
        NkEventDispatcher.Instance.AddEventListener(AppConstant.DialogClosed, e => events.Add(e.eventType));
        return (events, DialogManager.Instance);
    }

    /// <summary>
    /// Needs an open dialog: the overlay is null once the stack is empty.
    /// </summary>
    private static Color OverlayColor(DialogManager dialogs) => dialogs.overLay!.GetComponent<Image>()!.color;

    [Fact]
    public void The_overlay_lies_directly_under_the_top_dialog_and_goes_with_the_last_one()
    {
        using var s = new LevelEndSession();
        var (events, dialogs) = Watch();
        var a = Dialog("A");
        var b = Dialog("B");

        dialogs.Popup(a, NoOptions);
        dialogs.Popup(b, NoOptions);
        // The second Popup has to move the existing overlay from below A to between A and B, not
        // add another one.
        Assert.Equal(new[] { "A", "OverLay", "B" }, Order(s));
        Assert.True(dialogs.IsTopestDialog(b));

        // A is not the top dialog here. Closing it destroys it at once and leaves B on top with
        // the overlay still beneath it.
        dialogs.Close(a);
        Assert.False(a.IsAlive());
        Assert.Equal(new[] { "OverLay", "B" }, Order(s));
        Assert.True(dialogs.HasDialog());

        // A is already gone, so this close must do nothing: three Close calls in this test give
        // two DialogClosed events.
        dialogs.Close(a);
        dialogs.Close(b);
        Assert.Empty(Order(s));
        Assert.Null(dialogs.overLay);
        Assert.False(dialogs.HasDialog());
        Assert.False(dialogs.IsTopestDialog(b));
        Assert.Equal(new[] { "DialogPoped", "DialogPoped", "DialogClosed", "DialogClosed" }, events);

        // The overlay went with B, so this Popup needs a new one, which starts in the normal
        // colour.
        dialogs.Popup(Dialog("C"), NoOptions);
        Assert.Equal(DialogManager.layerNormalColor, OverlayColor(dialogs));
    }

    [Fact]
    public void A_tint_stays_on_the_overlay_and_only_without_anim_and_the_tints_skip_the_pop_in()
    {
        using var s = new LevelEndSession();
        var dialogs = DialogManager.Instance;
        var dark = Dialog("Dark");
        // Starts at twice the size so that a scale of one afterwards proves Popup set it, not that
        // it was left alone.
        dark.LocalScale = new Vector3(2, 2, 1);
        dialogs.Popup(dark, new Dictionary<string, string> { [DialogManager.DarkColor] = "true" });
        Assert.Equal(Vector3.One, dark.LocalScale);
        Assert.Equal(DialogManager.layerDarkColor, OverlayColor(dialogs));

        var plain = Dialog("Plain");
        dialogs.Popup(plain, NoOptions);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), plain.LocalScale);
        // A dialog that asks for no tint leaves the overlay as dark as the previous one made it.
        Assert.Equal(DialogManager.layerDarkColor, OverlayColor(dialogs));

        var bare = Dialog("Bare");
        dialogs.Popup(bare, null);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), bare.LocalScale);
        // Three frames show the growth has begun; the 15 frames of the next wait bring the total
        // to 18, or 0.3 seconds, by which the scale must be exactly one.
        s.Game.RunFrames(3);
        Assert.True(bare.LocalScale.X > 0.8f);
        s.RunSeconds(0.25f);
        Assert.Equal(Vector3.One, bare.LocalScale);

        var still = Dialog("Still");
        // Given both options, the dialog opens at full size and the blue tint does not take: the
        // overlay stays dark.
        dialogs.Popup(still, new Dictionary<string, string> { [DialogManager.WithoutAnim] = "true", [DialogManager.BlueColor] = "true" });
        Assert.Equal(Vector3.One, still.LocalScale);
        Assert.Equal(DialogManager.layerDarkColor, OverlayColor(dialogs));
    }

    [Fact]
    public void Close_all_closes_top_first_with_an_event_each_and_leaves_no_overlay()
    {
        using var s = new LevelEndSession();
        var (events, dialogs) = Watch();
        var closedOrder = new List<string>();
        foreach (var name in new[] { "A", "B", "C" })
        {
            var d = Dialog(name);
            dialogs.Popup(d, NoOptions);
        }
        // Drops the three DialogPoped events, so that the list holds just what CloseAll sends.
        events.Clear();
        // Looks at the canvas from inside the event. When C's close is heard, C is already dead
        // but the overlay has not yet moved below B, which gives "A,B,OverLay".
        NkEventDispatcher.Instance.AddEventListener(AppConstant.DialogClosed, _ => closedOrder.Add(string.Join(",", Order(s))));

        dialogs.CloseAll();

        Assert.Equal(new[] { "DialogClosed", "DialogClosed", "DialogClosed" }, events);
        // Each close is announced before the stack is put in order again.
        Assert.Equal(new[] { "A,B,OverLay", "A,OverLay", "OverLay" }, closedOrder);
        Assert.Null(dialogs.overLay);
    }

    [Fact]
    public void Dialogs_destroyed_by_a_scene_load_count_as_closed()
    {
        using var s = new LevelEndSession();
        var dialogs = DialogManager.Instance;
        dialogs.Popup(Dialog("A"), NoOptions);

        // The load destroys the canvas with A and the overlay on it, without a Close call. The
        // manager must not count the dead dialog or reuse the dead overlay.
        s.Game.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");

        Assert.False(dialogs.HasDialog());
        dialogs.Popup(Dialog("B"), NoOptions);
        Assert.Equal(new[] { "OverLay", "B" }, Order(s));
    }

    [Fact]
    public void A_scene_without_a_canvas_gets_one_for_its_dialogs()
    {
        // Uses the plain fixture because LevelEndSession loads a scene that already holds a
        // canvas.
        using var game = new GameFixture();
        using var log = new Framework.LogLines();
        var dialog = Dialog("A");

        DialogManager.Instance.Popup(dialog, NoOptions);

        Assert.Equal(DialogManager.CanvasName, dialog.Parent!.Name);
        Assert.NotNull(dialog.Parent.GetComponent<Canvas>());
        Assert.Contains(log.Texts(LogLevel.Warning), l => l.Contains("has no \"Canvas\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_back_key_presses_the_close_button_of_the_top_dialog_only()
    {
        using var s = new LevelEndSession();
        var dialogs = DialogManager.Instance;
        var closed = new List<string>();
        var lower = TestDialog.Open("Lower", closed, withCloseButton: true);
        var upper = TestDialog.Open("Upper", closed, withCloseButton: true);

        // The key press is handled when a frame runs, hence the single frame before the checks.
        s.Game.Touches.PressBack();
        s.Game.RunFrames(1);
        Assert.Equal(new[] { "Upper" }, closed);
        Assert.True(dialogs.IsTopestDialog(lower.Node));
        // In TestDialog the sound is played by CloseClicked, so hearing it shows that the key went
        // through the button and did not close the dialog directly.
        Assert.Contains("Sounds/button", s.EffectNames());

        // A top dialog without a close button absorbs the key: it stays open, and Lower beneath it
        // is not closed in its place.
        var bare = TestDialog.Open("Bare", closed, withCloseButton: false);
        s.Game.Touches.PressBack();
        s.Game.RunFrames(1);
        Assert.Equal(new[] { "Upper" }, closed);
        Assert.True(dialogs.IsTopestDialog(bare.Node));

        bare.Close();
        // The second Close must not run OnClosed again, so "Bare" is listed once.
        bare.Close();
        Assert.Equal(new[] { "Upper", "Bare" }, closed);
        Assert.True(dialogs.IsTopestDialog(lower.Node));
    }

    private sealed class TestDialog : DialogComponent
    {
        /// <summary>
        /// Shared with the test and set in Open before Popup, so it is filled in by the time
        /// OnClosed can run.
        /// </summary>
        private List<string> _closed = null!;

        public static TestDialog Open(string name, List<string> closed, bool withCloseButton)
        {
            var node = Dialog(name);
            var dialog = node.AddComponent<TestDialog>();
            dialog._closed = closed;
            if (withCloseButton)
            {
                var close = new Node("Close");
                close.SetParent(node, worldPositionStays: false);
                close.AddComponent<RectTransform>();
                dialog.btnClose = close.AddComponent<Button>();
                dialog.btnClose.onClick = new BoundHandler(dialog.CloseClicked);
            }
            // Comes last, so the list and the button are in place before the dialog joins the
            // stack and can receive the back key.
            dialog.Popup();
            return dialog;
        }

        private void CloseClicked()
        {
            PlayButtonSound();
            Close();
        }

        protected override void OnClosed() => _closed.Add(Node.Name);
    }
}
