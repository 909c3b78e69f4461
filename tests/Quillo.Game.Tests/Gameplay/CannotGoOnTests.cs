/*
 * Mounts broken files over the real content and runs the game from the start-up scene, to check
 * how it stops or recovers. The theory feeds one broken file per row through the same steps: run
 * until the host is asked to quit, keep running frames, then compare the exit code, the scene
 * loads, the error line and the stop screen. The last test covers the case that is not fatal, a
 * broken Levels_b layout with a sound one in Levels. Files have to be mounted when the fixture is
 * made, and the saved profile written before the first frames run.
 */
using Quillo.Engine.Core;
using Quillo.Game.Tests.Framework;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Gameplay;

/// <summary>
/// Broken content met on the way from the start-up scene into a level: each case is reported once, stops the game
/// with exit code 4 and the stop screen, and nothing enters the level again.
/// </summary>
[Collection("Runtime")]
public sealed class CannotGoOnTests
{
    private const string Level1 = "Quillo/Prefabs/Levels/Level 1.json";
    /// <summary>
    /// Finish and Start are the two pieces a level must have; a row that mounts just one of them
    /// gets the error for the other.
    /// </summary>
    private const string Finish = "{\"prefab\":\"Quillo/Prefabs/LevelItems/Finish\",\"name\":\"Finish\",\"position\":[0,0,30]}";
    private const string Start = "{\"prefab\":\"Quillo/Prefabs/LevelItems/Grid\",\"name\":\"Start\",\"set\":{\"QuilloGrid.move\":true}}";

    // A level table longer than the shipped levels, so a level number can name a layout found in neither folder.
    private static readonly string LongTable = "[" + string.Join(",", Enumerable.Range(1, 60).Select(i => $"{{\"id\":{i}}}")) + "]";

    /// <summary>
    /// Each row holds the file to replace, its new text, a saved profile or null, the reason and
    /// the detail expected in the error line, and the number of scene loads. A bad level or step
    /// file shows up only while the level is built, after the game scene has loaded, so it counts
    /// 1; a bad design table stops the start-up before that, so it counts 0. In the level 57 row
    /// the table has ids up to 60, so the number is accepted and only the missing layout fails.
    /// </summary>
    public static TheoryData<string, string, string?, string, string, int> BrokenContent => new()
    {
        { Level1, "{\"name\":\"Level 1\",", null, "level 1 cannot be built: Quillo/Prefabs/Levels/Level 1.json: ", "$", 1 },
        { Level1, "{\"name\":\"Level 1\",\"components\":[{\"type\":\"Nope\"}]}", null, "level 1 cannot be built: Quillo/Prefabs/Levels/Level 1.json: $.components[0].type: ", "Nope", 1 },
        { Level1, "{\"name\":\"Level 1\",\"components\":[{\"type\":\"QuilloLevelComponent\",\"success\":\"@Nowhere\"}]}", null, "level 1 cannot be built: Quillo/Prefabs/Levels/Level 1.json: $.components[0].success: ", "Nowhere", 1 },
        { "Quillo/Config/LevelConfigs.json", LongTable, "{\"level\":57,\"abTestGroup\":{\"Level2\":\"b\"}}", "level 57 cannot be built: Quillo/Prefabs/Levels/Level 57.json: not found", "", 1 },
        { Level1, "{\"name\":\"Level 1\"}", null, "level 1 cannot be built: Quillo/Prefabs/Levels/Level 1.json: $.components: the root has no QuilloLevelComponent", "", 1 },
        { Level1, $"{{\"name\":\"Level 1\",\"components\":[{{\"type\":\"QuilloLevelComponent\"}}],\"children\":[{Finish}]}}", null, "level 1 cannot be built: Quillo/Prefabs/Levels/Level 1.json: $.children: no start piece", "", 1 },
        { Level1, $"{{\"name\":\"Level 1\",\"components\":[{{\"type\":\"QuilloLevelComponent\"}}],\"children\":[{Start}]}}", null, "level 1 cannot be built: Quillo/Prefabs/Levels/Level 1.json: $: no finish", "", 1 },
        { "Quillo/Prefabs/LevelItems/Step.json", "{\"name\":\"Step\",\"components\":[{\"type\":\"Step\",\"road\":\"@Road\"}]}", null, "level 1 cannot be built: Quillo/Prefabs/Levels/Level 1.json: its finish run-out cannot be built: Quillo/Prefabs/LevelItems/Step.json: $.components[0].road: ", "Road", 1 },
        { "Quillo/Prefabs/LevelItems/Step.json", "{\"name\":\"Step\"}", null, "its finish run-out cannot be built: Quillo/Prefabs/LevelItems/Step.json: $: the root has no Step", "", 1 },
        { "Quillo/Config/SkinConfigs.json", "[{\"id\":1},", null, "design table Quillo/Config/SkinConfigs.json cannot be loaded: ", "Path '[0]'", 0 },
        { "Quillo/Config/LevelConfigs.json", "[]", null, "design table Quillo/Config/LevelConfigs.json cannot be loaded: no rows", "", 0 },
        { "Quillo/Config/UpgradeConfigs.json", "{\"upgradeCost1\":[1,\"x\"]}", null, "design table Quillo/Config/UpgradeConfigs.json cannot be loaded: ", "Path 'upgradeCost1[1]'", 0 },
    };

    /// <summary>
    /// The reason is checked as a fixed beginning and the detail as a separate fragment, so the
    /// wording between them, such as a JSON parser's message, is left open.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Content_that_cannot_be_built_stops_the_game_once_with_exit_code_4(string file, string text, string? profile, string reason, string detail, int gameSceneLoads)
    {
        using var game = new GameFixture(startScene: LoadingScene.SceneName, files: new Dictionary<string, string> { [file] = text });
        game.ExpectError("the game cannot go on: ");
        game.ExpectError(file);
        using var log = new LogLines();
        // The start-up reads the profile from this key, so it must be stored before any frame
        // runs.
        if (profile != null) game.Runtime.Platform.Settings.SetString("quillo_player_key", profile);
        var loads = 0;
        // Subscribed once the fixture has its start-up scene, so that scene is not counted and a 1
        // stands for the game scene.
        game.Runtime.Scenes.Loaded += _ => loads++;

        Assert.True(game.RunUntil(() => game.GameHost.QuitRequested, 300), "the run did not end");
        // Frames on after the quit request, as a window would run them: nothing loads a scene again.
        for (var i = 0; i < 600; i++) game.Runtime.Frame(1f / 60f);

        Assert.Equal(4, game.GameHost.ExitCode);
        Assert.Equal(gameSceneLoads, loads);
        // Assert.Single fails on a second matching line as well as on none, and the 600 extra
        // frames above give a repeat time to appear.
        var stop = Assert.Single(log.Texts(LogLevel.Error), l => l.StartsWith("the game cannot go on: ", StringComparison.Ordinal));
        Assert.Contains(reason, stop);
        Assert.Contains(detail, stop);
        // The null-conditional covers both outcomes: no view at all when a table failed, or a view
        // whose level was never set.
        Assert.Null(QuilloGameView.instance?.level);
        var screen = Assert.Single(game.Runtime.World.Roots.SelectMany(r => r.GetComponentsInChildren<StopComponent>()));
        var shown = screen.lbInfo!.text;
        // The screen shows the whole reason, broken into lines that fit its card.
        Assert.Equal(string.Concat(stop["the game cannot go on: ".Length..].Where(c => !char.IsWhiteSpace(c))), string.Concat(shown.Where(c => !char.IsWhiteSpace(c))));
        // The lower bound of 1 also rules out empty lines in the broken-up text.
        Assert.All(shown.Split('\n'), line => Assert.InRange(line.Length, 1, StopComponent.ReasonLineChars));
    }

    /// <summary>
    /// Both folders get a Level 1, and only the one in Levels can be built. Its finish lies at 50,
    /// so the travel distance shows which layout was loaded.
    /// </summary>
    [Fact]
    public void A_broken_Levels_b_layout_falls_back_to_Levels_and_plays()
    {
        using var game = new GameFixture(startScene: LoadingScene.SceneName, files: new Dictionary<string, string>
        {
            ["Quillo/Prefabs/Levels_b/Level 1.json"] = "{\"name\":\"Level 1\",\"components\":[{\"type\":\"Nope\"}]}",
            [Level1] = FixtureLevels.Level(50),
        });
        game.ExpectError("Quillo/Prefabs/Levels_b/Level 1.json: $.components[0].type");
        // Group "b" makes the game try Levels_b first; without it the broken file would not be
        // met.
        game.Runtime.Platform.Settings.SetString("quillo_player_key", "{\"abTestGroup\":{\"Level2\":\"b\"}}");

        Assert.True(game.RunUntil(() => QuilloGameView.instance?.level != null, 300));

        Assert.Equal(50f, QuilloGameView.instance!.moveTotalDistance, 3);
        // The failed layout is logged as an error, yet it sets no stop reason and asks for no
        // quit.
        Assert.Null(LogicMan.Instance.stopReason);
        Assert.False(game.GameHost.QuitRequested);
    }
}
