using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

/// <summary>The keys' and the pad's focus walk over a canvas of buttons, scripted through the runtime's input.</summary>
[Collection("Runtime")]
public sealed class UiFocusTests
{
    // A 3 × 3 grid of buttons "r0c0" … "r2c2", rows from the top, 200 canvas units apart.
    private static Dictionary<string, Button> Grid(Canvas canvas, List<string> clicks)
    {
        var grid = new Dictionary<string, Button>();
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                var name = $"r{r}c{c}";
                grid[name] = UiScene.Button(canvas.Node, name, new Vector2((c - 1) * 200, (1 - r) * 200), new Vector2(150, 150), clicks);
            }
        }
        return grid;
    }

    private static void Step(UiScene ui, int dx, int dy)
    {
        if (dx != 0) ui.Touch.PressSideStep(dx);
        if (dy != 0) ui.Touch.PressNavigate(dy);
        ui.Frames();
    }

    private static string? Focused(UiScene ui) => UiFocus.For(ui.Runtime).Focused?.Node.Name;

    [Theory]
    [InlineData("down", "r0c0")] // the first step lands on the first control in reading order
    [InlineData("down right", "r0c1")]
    [InlineData("down right down down", "r2c1")]
    [InlineData("down down down down", "r2c0")] // no control further down: the focus stays
    [InlineData("down right right left up", "r0c1")]
    public void The_arrows_step_to_the_nearest_control_that_way(string steps, string landed)
    {
        var clicks = new List<string>();
        using var ui = new UiScene(configure: o => o.FocusSideways = () => true);
        Grid(ui.Canvas(), clicks);
        foreach (var step in steps.Split(' '))
        {
            var (dx, dy) = step switch { "left" => (-1, 0), "right" => (1, 0), "up" => (0, -1), _ => (0, 1) };
            Step(ui, dx, dy);
        }
        Assert.Equal(landed, Focused(ui));
        Assert.True(UiFocus.For(ui.Runtime).Shown);

        ui.Touch.PressConfirm();
        ui.Frames();
        Assert.Equal(new[] { landed }, clicks);
    }

    [Fact]
    public void Sideways_steps_walk_only_where_the_game_lets_them_and_a_touch_takes_the_mark_down()
    {
        var clicks = new List<string>();
        var sideways = false;
        using var ui = new UiScene(configure: o => o.FocusSideways = () => sideways);
        var canvas = ui.Canvas();
        Grid(canvas, clicks);
        Step(ui, 0, 1);
        Step(ui, 1, 0);
        Assert.Equal("r0c0", Focused(ui));
        sideways = true;
        Step(ui, 1, 0);
        Assert.Equal("r0c1", Focused(ui));

        ui.Touch.Tap(ui.Screen(canvas, 0, -900));
        ui.Play();
        Assert.False(UiFocus.For(ui.Runtime).Shown);
        Assert.Null(Focused(ui));
        ui.Touch.PressConfirm();
        ui.Frames();
        Assert.Empty(clicks); // with the mark down and no default button, the confirm key only brings the mark back
        Assert.Equal("r0c0", Focused(ui));
    }

    [Fact]
    public void A_cover_keeps_the_walk_on_what_lies_on_top_and_the_default_button_takes_the_confirm_key()
    {
        var clicks = new List<string>();
        Button? main = null;
        using var ui = new UiScene(configure: o =>
        {
            o.FocusSideways = () => true;
            o.FocusDefault = () => main;
        });
        var screen = ui.Canvas();
        var grid = Grid(screen, clicks);
        grid["r1c1"].interactable = false;
        Step(ui, 0, 1);
        Step(ui, 1, 0);
        Step(ui, 0, 1);
        Assert.Equal("r1c0", Focused(ui)); // the one straight below takes no touches: the nearest that does, down and aside

        // A dialog: a full-screen dimmer that takes touches, and two buttons over it.
        var dim = UiScene.Rect(screen.Node, "dim", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One).Node.AddComponent<Image>();
        dim.raycastTarget = true;
        var ok = UiScene.Button(screen.Node, "ok", new Vector2(0, -500), new Vector2(300, 120), clicks);
        var later = UiScene.Button(screen.Node, "later", new Vector2(0, -700), new Vector2(300, 120), clicks);
        main = later;
        ui.Frames();
        Assert.Equal("later", Focused(ui)); // the covered focus starts again on the dialog's main button
        Step(ui, 0, -1);
        Assert.Equal("ok", Focused(ui));
        main = ok;
        Step(ui, 0, 1);
        Assert.Equal("later", Focused(ui));
        ui.Touch.PressConfirm();
        ui.Frames();
        Assert.Equal(new[] { "later" }, clicks);

        // With the mark down (a touch came), the confirm key presses the main button, as it always has.
        ui.Touch.Tap(ui.Screen(screen, 400, 900));
        ui.Play();
        ui.Touch.PressConfirm();
        ui.Frames();
        Assert.Equal(new[] { "later", "ok" }, clicks);
    }

    [Fact]
    public void A_cover_with_no_default_gets_its_first_control_and_its_going_gives_the_focus_back()
    {
        using var ui = new UiScene(configure: o => o.FocusSideways = () => true);
        Grid(ui.Canvas(), new List<string>());
        Step(ui, 0, 1);
        Step(ui, 0, 1);
        Assert.Equal("r1c0", Focused(ui));

        var card = ui.Canvas(sortOrder: 1, name: "Card");
        UiScene.Rect(card.Node, "dim", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One).Node.AddComponent<Image>().raycastTarget = true;
        UiScene.Button(card.Node, "close", new Vector2(0, 300), new Vector2(300, 120));
        UiScene.Button(card.Node, "rate", new Vector2(0, 100), new Vector2(300, 120));
        ui.Frames();
        Assert.Equal("close", Focused(ui));

        Node.Destroy(card.Node);
        ui.Frames(2);
        Assert.Equal("r1c0", Focused(ui));
    }
}
