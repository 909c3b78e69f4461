/*
 * Exercises the upgrade item on a small screen defined here, with prices given by each test.
 * Session boots a game with that screen and price list, Balance sets the diamonds, and Look turns
 * the item's visible parts into a short string the tests can compare. The price list also sets the
 * highest level: the stored level is the index of the next price, and a level equal to the number
 * of prices is full. The tests cover the look for each state, buying by diamonds or video, and
 * repair of a stored level that is out of range.
 */
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Game.Tests.Dialogs;
using Quillo.Progression;

namespace Quillo.Game.Tests.Progression;

/// <summary>The upgrade item on a screen of its own (no shipped screen sells one), over a price list of the test's.</summary>
[Collection("Runtime")]
public sealed class UpgradeItemTests
{
    /// <summary>
    /// The node names matter twice: the component's references are paths through them, and Look
    /// reports them as its result. Renaming Diamond or Video here means changing the expected
    /// strings too.
    /// </summary>
    private const string Screen = """
        { "roots": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
          { "prefab": "Quillo/Prefabs/Widgets/Image", "name": "Item",
            "set": { "RectTransform.sizeDelta": [400, 200], "Image.sprite": "Quillo/UI:btn_blue", "Image.raycastTarget": true },
            "components": [
              { "type": "Button", "onClick": "UpgradeItem.OnUpgradeClicked" },
              { "type": "UpgradeItem", "upgradeType": "MoreJuice", "lblName": "@Canvas/Item/Name/Text", "lblIcon": "@Canvas/Item/Icon",
                "lblLevel": "@Canvas/Item/Level", "lblDiamond": "@Canvas/Item/Diamond/Price", "ndDiamond": "@Canvas/Item/Diamond",
                "ndWatchAds": "@Canvas/Item/Video", "ndUpgradeFull": "@Canvas/Item/Full", "ndUpgrade": "@Canvas/Item/Arrow",
                "ndName": "@Canvas/Item/Name", "ndAnim": "@Canvas/Item/Burst" } ],
            "children": [
              { "prefab": "Quillo/Prefabs/Widgets/Image", "name": "Icon" },
              { "name": "Level", "components": [ { "type": "RectTransform" }, { "type": "Label" } ] },
              { "name": "Name", "components": [ { "type": "RectTransform" } ], "children": [
                { "name": "Text", "components": [ { "type": "RectTransform" }, { "type": "Label" } ] } ] },
              { "name": "Diamond", "components": [ { "type": "RectTransform" } ], "children": [
                { "name": "Price", "components": [ { "type": "RectTransform" }, { "type": "Label" } ] } ] },
              { "name": "Video", "components": [ { "type": "RectTransform" } ] },
              { "name": "Full", "components": [ { "type": "RectTransform" } ] },
              { "name": "Arrow", "components": [ { "type": "RectTransform" } ] },
              { "name": "Burst", "components": [ { "type": "RectTransform" } ] } ] } ] } ] }
        """;

    /// <summary>
    /// The costs are pasted into a JSON array as they stand, so "200, 350" gives two levels and an
    /// empty string gives an empty list with nothing to buy.
    /// </summary>
    private static DialogSession Session(string costs) => new(scene: "Upgrade_Fixture", files: new Dictionary<string, string>
    {
        ["Scenes/Upgrade_Fixture.json"] = Screen,
        ["Quillo/Config/UpgradeConfigs.json"] = $$"""{ "upgradeCost1": [{{costs}}] }""",
    });

    private static UpgradeItem Item(DialogSession s) => s.Runtime.World.Roots.Single(r => r.Name == "Canvas").Find("Item")!.GetComponent<UpgradeItem>()!;

    /// <summary>
    /// Adds the difference to the present balance, which may be negative: going from 5,000 to 349
    /// adds -4,651.
    /// </summary>
    private static void Balance(DialogSession s, int diamonds) =>
        s.Player.AddDiamonds(diamonds - s.Player.GetDiamonds(), "test", "", 0, false);

    /// <summary>
    /// The order of the names is the order of this array, not that of the screen. The burst
    /// animation is not among them, so tests check it on its own.
    /// </summary>
    private static string Look(UpgradeItem item) =>
        string.Join(" ", new[] { item.ndDiamond, item.ndWatchAds, item.ndUpgradeFull, item.ndUpgrade, item.ndName }
            .Where(n => n!.ActiveSelf).Select(n => n!.Name));

    /// <summary>
    /// The rows sit on the edges of each choice: no prices at all, exactly the price, one diamond
    /// short at level 0 and at level 1, and every level bought, where even 5,000 diamonds offer
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, "Full", "Lv. 0")]
    [InlineData("200, 350", 0, 200, "Diamond Arrow Name", "Lv. 0")]
    [InlineData("200, 350", 0, 199, "Video", "Lv. 0")]
    [InlineData("200, 350", 1, 349, "Video", "Lv. 1")]
    [InlineData("200, 350", 2, 5000, "Full", "Lv. 2")]
    public void The_item_shows_the_diamond_price_the_video_look_or_the_highest_level(string costs, int level, int balance, string look, string levelText)
    {
        using var s = Session(costs);
        // Levels are added without paying, and the balance is set afterwards, before the frames in
        // which the item takes up its look.
        for (var i = 0; i < level; i++) s.Player.AddUpgradeCount(UpgradeType.MoreJuice);
        Balance(s, balance);
        s.Game.RunFrames(2);
        var item = Item(s);

        Assert.Equal(look, Look(item));
        Assert.Equal(levelText, item.lblLevel!.text);
        Assert.Equal("More Juice", item.lblName!.text);
        Assert.Equal("buff_1", item.lblIcon!.sprite!.name);
        Assert.Equal(look != "Full", item.GetComponent<Button>()!.interactable);
        // The price is filled in for the video look as well, though the node holding it is hidden.
        // At the highest level there is no next price: index 2 would lie past the end of "200,
        // 350".
        if (look != "Full") Assert.Equal(costs.Split(", ")[level], item.lblDiamond!.text);
    }

    [Fact]
    public void Exactly_the_price_buys_a_level_one_diamond_less_asks_for_a_video_and_the_highest_level_ignores_taps()
    {
        using var s = Session("200, 350");
        Balance(s, 200);
        s.Game.RunFrames(2);
        var item = Item(s);

        s.Tap(item.Node);
        // The balance of 200 meets the first price exactly, so the purchase leaves 0. The next
        // price is 350, and with nothing left the item switches to the video look.
        Assert.Equal((0, 1), (s.Player.GetDiamonds(), s.Player.GetUpgradeCount(UpgradeType.MoreJuice)));
        Assert.True(item.ndAnim!.ActiveSelf);
        Assert.Equal(("Lv. 1", "350", "Video"), (item.lblLevel!.text, item.lblDiamond!.text, Look(item)));
        Assert.Contains(s.Host.CallsTo("trackEvent"), c => c.Arg(0) == "Quillo_UpgradeCount" && c.Arg(1) == "{\"type\":\"MoreJuice\"}");

        // One short of 350, so the tap must go to a video and not to a purchase.
        Balance(s, 349);
        s.Videos(watched: false);
        s.Tap(item.Node);
        s.SettleVideo();
        Assert.Equal("upgrade", StoreMan.Instance.rewardVideoName);
        // A video that was not watched to the end changes neither diamonds nor level, although the
        // request was made under the name checked above.
        Assert.Equal((349, 1), (s.Player.GetDiamonds(), s.Player.GetUpgradeCount(UpgradeType.MoreJuice)));

        s.Videos(watched: true);
        s.Tap(item.Node);
        s.SettleVideo();
        // A watched video raises the level and leaves the 349 diamonds alone.
        Assert.Equal((349, 2), (s.Player.GetDiamonds(), s.Player.GetUpgradeCount(UpgradeType.MoreJuice)));
        Assert.Equal(("Lv. 2", "Full"), (item.lblLevel.text, Look(item)));

        // The count is taken before the last tap, so the final check shows that a full item starts
        // no video, even with diamonds to spare.
        var videos = s.Host.CallsTo("showRewardVideoAd").Count;
        Balance(s, 5000);
        s.Tap(item.Node);
        s.SettleVideo();
        Assert.Equal((5000, 2), (s.Player.GetDiamonds(), s.Player.GetUpgradeCount(UpgradeType.MoreJuice)));
        Assert.Equal(videos, s.Host.CallsTo("showRewardVideoAd").Count);
    }

    /// <summary>
    /// With two prices the valid levels are 0 to 2, so -2 is read as 0 and 5 as 2. The row with 1
    /// is already valid and shows that a good value passes without a warning.
    /// </summary>
    [Theory]
    [InlineData(-2, 0, "Lv. 0", "Diamond Arrow Name")]
    [InlineData(5, 2, "Lv. 2", "Full")]
    [InlineData(1, 1, "Lv. 1", "Diamond Arrow Name")]
    public void A_stored_level_out_of_range_is_read_into_range_with_a_warning_and_written_back(int stored, int read, string levelText, string look)
    {
        using var s = Session("200, 350");
        Balance(s, 1000);
        // Written straight into the record, since adding levels one at a time could not produce a
        // negative one, then flushed so that the relaunch finds it on disk.
        s.Player.player.upgradeCountMap![UpgradeType.MoreJuice] = stored;
        s.Player.FlushToStorage();
        // Listening starts before the relaunch, so a warning raised while the profile is loaded is
        // caught.
        using var log = new Framework.LogLines();

        s.Relaunch();
        // The scene is loaded by hand after the relaunch, and the item is looked up only then,
        // because it belongs to the new run.
        s.Runtime.Scenes.LoadSceneNow("Upgrade_Fixture");
        s.Game.RunFrames(2);
        var item = Item(s);

        Assert.Equal(read, s.Player.GetUpgradeCount(UpgradeType.MoreJuice));
        Assert.Equal((levelText, look), (item.lblLevel!.text, Look(item)));
        // Reads the stored text and not the live record, so a repair made only in memory would
        // fail.
        Assert.Contains($"\"upgradeCountMap\":{{\"MoreJuice\":{read}}}", s.Runtime.Platform.Settings.GetString(PlayerMan.PLAYER_KEY));
        var warned = log.Texts(LogLevel.Warning).Where(t => t.StartsWith("stored upgradeCountMap", StringComparison.Ordinal));
        Assert.Equal(stored == read ? Array.Empty<string>() : new[] { $"stored upgradeCountMap MoreJuice {stored} out of range; read as {read}" }, warned);
    }
}
