/*
 * Checks the colours that tell pieces apart, from the difference formula up to what the game
 * draws. The first test pins Ciede2000 to known results, which the second relies on when it
 * compares palette pairs under simulated colour vision deficiencies. The last two tie the palette
 * to live materials and to pixels of the store's sprites, so a colour changed in one place alone
 * is caught.
 */
using Quillo.Engine.Core;
using Quillo.Game.Tests.Gameplay;
using Quillo.Gameplay;
using StbImageSharp;
using Xunit.Abstractions;

namespace Quillo.Game.Tests.Accessibility;

[Collection("Runtime")]
public sealed class PaletteTests
{
    private readonly ITestOutputHelper _output;

    public PaletteTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Inputs are two L, a, b triples and the expected difference, compared to four decimals. The
    /// rows reach the formula's branches: (0, 0) has no hue, and (2.49, -0.001) against (-2.49,
    /// 0.0009) puts the hues almost 180 degrees apart, where a tiny change flips which way round is
    /// shorter.
    /// </summary>
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.49, -0.001, 50, -2.49, 0.0009, 7.1792)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(2.0776, 0.0795, -1.135, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_matches_the_published_test_data(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, Ciede2000.Difference((l1, a1, b1), (l2, a2, b2)), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_meaningful_pair_stays_apart_under_each_colour_vision_deficiency_in_the_safe_palette(bool safe)
    {
        using var s = new GameplaySession();
        var tooClose = new List<string>();
        foreach (var pair in QuilloPalette.Pairs(safe))
        {
            var (difference, kind) = ColourVision.WorstDifference(pair.First, pair.Second);
            // The comparison is strict, so a pair exactly at the minimum passes. The kind names
            // the deficiency that gave the worst result.
            if (difference < QuilloPalette.MinimumDifference) tooClose.Add($"{pair.Name}: {difference:0.0} ({kind})");
        }
        _output.WriteLine($"{(safe ? "safe" : "standard")} palette, pairs under {QuilloPalette.MinimumDifference}: {tooClose.Count}");
        foreach (var line in tooClose) _output.WriteLine("  " + line);
        // The standard colours are the game's look and are reported, not held to the bar; the safe ones must clear it.
        if (safe) Assert.Empty(tooClose);
    }

    [Fact]
    public void The_switch_recolours_the_pieces_and_walls_on_the_track_at_once_and_back()
    {
        using var s = new GameplaySession();
        var piece = s.Holder.GetComponentInChildren<QuilloGrid>()!;
        var body = piece.content!.GetComponentInChildren<Engine.Rendering.MeshRenderer>()!;
        // Read before the first switch, because it is the reference both for the alpha kept while
        // recoloured and for the colour that must return.
        var shipped = body.material!.color;

        QuilloPalette.SetSafe(true);
        Assert.Equal(1, s.Game.Runtime.Platform.Settings.GetInt(QuilloPalette.SettingKey));
        // The palette supplies only the hue here; the material keeps its own alpha, so the
        // expected colour takes it from the earlier reading.
        Assert.Equal(QuilloPalette.Cannon(piece.gridColorIndex).WithAlpha(shipped.a), body.material!.color);

        QuilloPalette.SetSafe(false);
        Assert.Equal(0, s.Game.Runtime.Platform.Settings.GetInt(QuilloPalette.SettingKey));
        Assert.Equal(shipped, body.material!.color);
    }

    [Theory]
    [InlineData("cell_bg", 80, 80)]
    [InlineData("cell_locked", 80, 80)]
    [InlineData("frame_select", 7, 80)]
    public void The_store_colours_are_those_of_its_cell_sprites(string sprite, int x, int y)
    {
        var expected = sprite switch
        {
            "cell_bg" => QuilloPalette.StoreOwned,
            "cell_locked" => QuilloPalette.StoreLocked,
            _ => QuilloPalette.StoreCurrent,
        };
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Quillo", "UI", sprite + ".png");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        // Pixels lie row by row at four bytes each, so in an image 160 wide, (80, 80) starts at
        // (80 * 160 + 80) * 4 = 51520. The fourth byte, alpha, is left out of the comparison.
        var i = (y * image.Width + x) * 4;
        var pixel = Color.FromBytes(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        Assert.Equal(expected.ToHex(), pixel.ToHex());
    }
}
