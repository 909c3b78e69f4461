/*
 * Checks which layout file a level is read from and which cannon model each piece wears after a
 * skin change. Each test hands GameplaySession a dictionary of replacement files, and sets the
 * player's test group before the scene loads or the skin after it. PlayerMan and the log are
 * shared static state, so one session is disposed before the next is opened.
 */
using Quillo.Engine.Core;
using Quillo.Game.Tests.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Gameplay;

[Collection("Runtime")]
public sealed class LevelLoadTests
{
    [Fact]
    public void Group_b_plays_the_Levels_b_layout_and_falls_back_to_Levels_when_it_has_none()
    {
        // The two layouts differ in length alone, so moveTotalDistance tells which one was loaded:
        // 50 for Levels, 80 for Levels_b.
        var plain = FixtureLevels.Level(50);
        var variant = FixtureLevels.Level(80);
        using (var s = new GameplaySession(plain, files: new Dictionary<string, string> { ["Quillo/Prefabs/Levels_b/Level 1.json"] = variant },
                   beforeScene: _ => PlayerMan.Instance.SetGroup(ABTestType.Level2, "b")))
        {
            Assert.Equal(80f, s.View.moveTotalDistance, 3);
            Assert.Contains(Log.Lines, l => l.Text == "level path:Prefabs/Levels_b/Level 1");
        }
        // Level 45 of a longer table has a layout in "Levels" only.
        var table = "[" + string.Join(",", Enumerable.Range(1, 45).Select(i => $"{{\"id\":{i},\"cupCount\":3}}")) + "]";
        var files = new Dictionary<string, string>
        {
            ["Quillo/Config/LevelConfigs.json"] = table,
            ["Quillo/Prefabs/Levels/Level 45.json"] = plain,
        };
        using (var s = new GameplaySession(level: 45, files: files, beforeScene: _ => PlayerMan.Instance.SetGroup(ABTestType.Level2, "b")))
        {
            Assert.Equal(45, s.View.layoutId);
            Assert.Equal(50f, s.View.moveTotalDistance, 3);
            // The logged path is the group's own one, even though the distance of 50 shows that
            // the layout came from Levels.
            Assert.Contains(Log.Lines, l => l.Text == "level path:Prefabs/Levels_b/Level 45");
        }
    }

    /// <summary>
    /// The cases are a model whose Body has no components, one with an unknown component type, and
    /// a skin number for which the test supplies no model.
    /// </summary>
    [Theory]
    [InlineData(2, "{\"name\":\"cannon_2\",\"children\":[{\"name\":\"Body\"}]}")]
    [InlineData(2, "{\"name\":\"cannon_2\",\"children\":[{\"name\":\"Body\",\"components\":[{\"type\":\"Nope\"}]}]}")]
    [InlineData(77, null)]
    public void A_skin_whose_model_cannot_be_shown_is_reported_and_every_piece_keeps_a_cannon(int skin, string? model)
    {
        var files = new Dictionary<string, string>();
        if (model != null) files[$"Quillo/3DModels/cannon_{skin}.json"] = model;
        using var s = new GameplaySession(FixtureLevels.Level(50, FixtureLevels.Grid("Grey", 0, 10, 2)), files: files, beforeScene: g =>
        {
            g.ExpectError($"error skin:{skin}");
            g.ExpectError("Quillo/3DModels/cannon_2.json");
        });
        // Skin 3 goes on first so that there is an older model to remove. The log is opened after
        // that change, so the errors counted below come from the broken skin alone.
        PlayerMan.Instance.SetCurrentSkinId(3);
        using var log = new LogLines();
        PlayerMan.Instance.SetCurrentSkinId(skin);

        // One error for each of the two pieces: the one in the group and the grey one on the
        // track.
        Assert.Equal(2, log.Texts(LogLevel.Error).Count(l => l == $"error skin:{skin}"));
        var grey = s.View.level!.Node.Find("Grey")!.GetComponent<QuilloGrid>()!;
        foreach (var g in new[] { s.Helper.grids[0], grey })
        {
            // Skin 1's model stands in for the broken one, in place of skin 3's, with its body coloured.
            Assert.Equal(skin, g.lastSkinId);
            Assert.Equal("cannon_1", g.cannon!.Name);
            Assert.Single(g.Node.Children, c => c.Name.StartsWith("cannon_", StringComparison.Ordinal));
            Assert.NotNull(g.content);
            Assert.NotNull(g.head);
        }
        Assert.Equal("Quillo/Colors/cannon/c1", GroupTests.BodyMaterial(s.Helper.grids[0]));
        Assert.Equal("Quillo/Colors/cannon/Gray", GroupTests.BodyMaterial(grey));
    }

    [Fact]
    public void A_skin_change_swaps_every_piece_model_for_the_new_one()
    {
        // The body and the barrel have names of their own here: content must turn out to be the
        // first child, Hull, and head the second, Gun.
        var files = new Dictionary<string, string>
        {
            ["Quillo/3DModels/cannon_3.json"] =
                "{\"name\":\"cannon_3\",\"children\":[{\"name\":\"Hull\",\"components\":[{\"type\":\"MeshRenderer\"}]},{\"name\":\"Gun\",\"components\":[{\"type\":\"MeshRenderer\"}]}]}",
        };
        using var s = new GameplaySession(FixtureLevels.Level(50, FixtureLevels.Grid("Grey", 0, 10, 2)), files: files);
        // No frame runs between this call and the checks, so the models have to be swapped within
        // the call itself.
        PlayerMan.Instance.SetCurrentSkinId(3);
        var grey = s.View.level!.Node.Find("Grey")!.GetComponent<QuilloGrid>()!;
        foreach (var g in new[] { s.Helper.grids[0], grey })
        {
            Assert.Equal("cannon_3", g.cannon!.Name);
            Assert.Equal("Hull", g.content!.Name);
            Assert.Equal("Gun", g.head!.Name);
            // The barrel has its own material; the piece's colour goes on the body, c1 in the
            // group and Gray on the track.
            Assert.Equal("Quillo/Colors/cannon/barrel", g.head.GetComponent<Quillo.Engine.Rendering.MeshRenderer>()!.material!.Path);
        }
        Assert.Equal("Quillo/Colors/cannon/c1", GroupTests.BodyMaterial(s.Helper.grids[0]));
        Assert.Equal("Quillo/Colors/cannon/Gray", GroupTests.BodyMaterial(grey));
    }
}
