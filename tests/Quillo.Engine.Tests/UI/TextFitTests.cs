using System.Numerics;
using Quillo.Engine.Resources;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class TextFitTests
{
    // At size 64: 'A' and the space advance 32 (half the size), '?' 64; a codepoint the atlas lacks is as wide as '?'.
    private const string Atlas = """{ "size": 64, "spread": 10, "glyphs": [[32, 0, 0, 1, 1, 0, 0, 32], [63, 0, 0, 1, 1, 0, 0, 64], [65, 0, 0, 1, 1, 0, 0, 32]] }""";

    private static MemoryContentRoot Content() => new MemoryContentRoot()
        .Add("Fonts/Quicksand-Bold-Distance.json", Atlas)
        .Add("Localization/English.json", """{"claim_title": "Claim", "level_num_title": "Level {0}"}""")
        .Add("Localization/German.json", """{"claim_title": "Abholen", "level_num_title": "Level {0}"}""");

    private static Label AddLabel(UiScene ui, string text, float fontSize, Vector2 size)
    {
        var label = UiScene.Rect(ui.Canvas().Node, "Label", Vector2.Zero, size).Node.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        return label;
    }

    private static float DrawnSize(UiScene ui)
    {
        var items = new List<UiDrawItem>();
        UiDrawList.Build(ui.Runtime, items);
        // The 540 × 960 window shows the 1080 × 1920 canvas at half size.
        return Assert.Single(items).FontSize * 2f;
    }

    public static TheoryData<string, float, float, bool> Cases => new()
    {
        // text, text scale, drawn size (canvas units), fits; the rect is 400 × 100 and the font size 50
        { "AAAA", 1f, 50f, true },                       // 100 wide
        { new string('A', 20), 1f, 40f, true },          // 10 per unit of size: shrinks to the width
        { new string('A', 40), 1f, 30f, false },         // would need 20: held at the floor (0.6) and reported
        { "AAAA\nAA", 1f, 100f / 2.15f, true },          // two lines: the block's height decides
        { "AAAA", 1.25f, 62.5f, true },                  // larger text
        { new string('A', 20), 1.25f, 40f, true },       // larger text shrinks back to fit
        { "AA\u00DF", 1f, 50f, true },                   // a glyph the atlas lacks measures as '?' (100 wide)
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_label_shrinks_to_fit_its_rect_down_to_a_floor(string text, float scale, float size, bool fits)
    {
        using var ui = new UiScene(content: Content());
        var label = AddLabel(ui, text, 50f, new Vector2(400, 100));
        TextFit.SetScale(ui.Runtime, scale);

        Assert.Equal(size, DrawnSize(ui), 3);
        Assert.Equal(fits, TextFit.Fits(label, 400, 100, out _));
    }

    [Fact]
    public void Without_a_text_atlas_labels_keep_their_size()
    {
        using var ui = new UiScene();
        AddLabel(ui, new string('A', 40), 50f, new Vector2(400, 100));
        Assert.Equal(50f, DrawnSize(ui), 3);
    }

    [Fact]
    public void A_label_showing_a_term_follows_a_language_switch_at_once()
    {
        using var ui = new UiScene(content: Content());
        var title = AddLabel(ui, "", 50f, new Vector2(400, 100));
        title.term = "claim_title";
        var level = AddLabel(ui, "", 50f, new Vector2(400, 100));
        level.SetTerm("level_num_title", 7);
        Assert.Equal(("Claim", "Level 7"), (title.text, level.text));

        ui.Runtime.Platform.Localization.CurrentLanguage = "German";
        Assert.Equal(("Abholen", "Level 7"), (title.text, level.text));

        title.text = "Fixed";
        ui.Runtime.Platform.Localization.CurrentLanguage = "English";
        Assert.Equal(("Fixed", null), (title.text, title.term));
    }
}
