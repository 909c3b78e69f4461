/*
 * Plants out-of-range profile values and lets the real loading scene carry them into a running
 * level. Each must be brought into range with one warning, must not disturb the start-up, and must
 * end up stored as JSON that a strict parser accepts. A second test covers a bad number set while
 * the game runs.
 */
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Game.Tests.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Progression;

/// <summary>Stored profile values no operation could have made, read through the real start-up into the first level.</summary>
[Collection("Runtime")]
public sealed class StoredValueTests
{
    private const string Key = "quillo_player_key";

    /// <summary>
    /// Each row gives a member, its stored JSON and the value expected afterwards. Too long a list
    /// keeps its last three ids, so [3,4,5,6,7] becomes [5,6,7], and ids out of range are dropped,
    /// so [0,4,999] becomes [4].
    /// </summary>
    [Theory]
    [InlineData("level", "0", "1")]
    [InlineData("level", "-7", "1")]
    [InlineData("level", "0.4", "1")]
    [InlineData("skinPercent", "NaN", "0.0")]
    [InlineData("skinPercent", "-Infinity", "0.0")]
    [InlineData("skinPercent", "1.5", "1.0")]
    [InlineData("skinPercent", "-0.25", "0.0")]
    [InlineData("randomLevelAddWall", "9", "5")]
    [InlineData("randomLevelAddWall", "-2147483648", "-5")]
    [InlineData("currentSkinId", "999", "1")]
    [InlineData("currentSkinId", "0", "1")]
    [InlineData("randomLevelId", "999", "1")]
    [InlineData("randomLevelId", "-3", "1")]
    [InlineData("lastRandomLevelIds", "[3,4,5,6,7]", "[5,6,7]")]
    [InlineData("lastRandomLevelIds", "[0,4,999]", "[4]")]
    public void A_stored_value_out_of_range_is_read_into_range_with_one_warning_and_stored_as_plain_JSON(string member, string stored, string read)
    {
        using var game = new GameFixture(startScene: LoadingScene.SceneName);
        using var log = new LogLines();
        // In the level rows the member appears twice in the text, and the later value, the row's
        // own, is the one that counts.
        game.Runtime.Platform.Settings.SetString(Key, $"{{\"level\":3,\"{member}\":{stored}}}");
        var loads = 0;
        game.Runtime.Scenes.Loaded += _ => loads++;

        Assert.True(game.RunUntil(() => QuilloGameView.instance?.level != null, 300));
        game.RunFrames(120);

        Assert.Single(log.Texts(LogLevel.Warning), l => l.StartsWith($"stored {member} ", StringComparison.Ordinal) && l.Contains(" out of range; read as ", StringComparison.Ordinal));
        Assert.Equal(1, loads);
        Assert.Equal(member == "level" ? 1 : 3, QuilloGameView.instance!.config.id);
        var text = game.Runtime.Platform.Settings.GetString(Key);
        using (System.Text.Json.JsonDocument.Parse(text))
        {
            // A strict reader takes it: no NaN, no Infinity.
        }
        Assert.Equal(read, JObject.Parse(text)[member]!.ToString(Newtonsoft.Json.Formatting.None));
    }

    /// <summary>
    /// JSON has no form for NaN, so a NaN set during play must be stored as 0.0.
    /// </summary>
    [Fact]
    public void A_skin_progress_that_is_not_a_number_is_never_written_as_one()
    {
        using var game = new GameFixture();
        PlayerMan.Instance.InitData();

        PlayerMan.Instance.SetSkinPercent(float.NaN);

        Assert.Contains("\"skinPercent\":0.0,", game.Runtime.Platform.Settings.GetString(Key));
    }
}
