/*
 * Tests the two cross-promotion widgets, the changing icon and the play-other button, on a small
 * screen made for them. Open starts the managers, sets AppsMan's switch and list of titles, and
 * only then loads the scene, so the widgets find that state when they start. The tests let time
 * run or tap a widget, then check the selected title in AppsMan, the tracked events and the scene
 * loaded.
 */
using Quillo.Engine.Core;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Dialogs;

[Collection("Runtime")]
public sealed class CrossPromotionWidgetTests
{
    /// <summary>
    /// The widgets sit 300 to either side of the centre and don't overlap (−400 to −200 and 150 to
    /// 450), so a tap reaches just one. The icon component points at its own node for the image it
    /// changes.
    /// </summary>
    private const string Screen = """
        { "roots": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Icon", "components": [
            { "type": "RectTransform", "sizeDelta": [200, 200], "anchoredPosition": [-300, 0, 0] },
            { "type": "Image" },
            { "type": "Button", "onClick": "ImportComponent.ClickIcon" },
            { "type": "ImportComponent", "icon": "@Canvas/Icon" } ] },
          { "name": "PlayOther", "components": [
            { "type": "RectTransform", "sizeDelta": [300, 150], "anchoredPosition": [300, 0, 0] },
            { "type": "Image" },
            { "type": "Button", "onClick": "PlayerOtherComponent.PlayOtherClicked" },
            { "type": "PlayerOtherComponent", "excludeAppName": "Quillo" } ] } ] } ] }
        """;

    private static DialogSession Open(bool crossOpened)
    {
        var s = new DialogSession(files: new Dictionary<string, string> { ["Scenes/Dialogs_Promo.json"] = Screen });
        AppsMan.Instance.crossOpened = crossOpened;
        // A title the icon must never offer, listed first and most wanted.
        AppsMan.Instance.promCfgs.Insert(0, new PromCfg(ImportComponent.ExcludedApp, "icon_19", "icon_2", "app_name", 100));
        s.Runtime.Scenes.LoadSceneNow("Dialogs_Promo");
        return s;
    }

    private static ImportComponent Icon(DialogSession s) => s.Runtime.World.Find("Canvas")!.Find("Icon")!.GetComponent<ImportComponent>()!;

    /// <summary>
    /// Filters on the end of the event name but returns the whole name, so the comparisons in the
    /// tests also catch an unexpected prefix.
    /// </summary>
    private static List<(string Name, string Params)> Tracked(DialogSession s, string name) =>
        s.CallsTo("trackEvent").Where(c => c[0]!.EndsWith(name, StringComparison.Ordinal)).Select(c => (c[0]!, c[1]!)).ToList();

    [Fact]
    public void With_cross_promotion_off_the_icon_hides()
    {
        using var s = Open(crossOpened: false);
        Assert.False(Icon(s).Node.ActiveSelf);
        Assert.Null(Icon(s).currentCfg);
    }

    [Fact]
    public void The_icon_shows_a_promoted_title_changes_it_every_3_s_and_never_offers_the_excluded_title()
    {
        using var s = Open(crossOpened: true);
        var icon = Icon(s);
        var shown = new List<PromCfg> { icon.currentCfg! };
        Assert.Equal(icon.currentCfg!.icon, icon.icon!.sprite!.name);

        // The first title counts as shown at time 0. Each round runs 0.1 s longer than the
        // interval, so it contains one change; the four extra tenths stay too short to fit in
        // another.
        var changes = new List<float> { 0f };
        for (var i = 1; i <= 4; i++)
        {
            s.RunSeconds(ImportComponent.ChangeSeconds + 0.1f);
            changes.Add(icon.lastChangeTime);
            Assert.InRange(changes[i] - changes[i - 1], ImportComponent.ChangeSeconds - 1e-3f, ImportComponent.ChangeSeconds + 0.11f);
            shown.Add(icon.currentCfg!);
            Assert.Equal(icon.currentCfg!.icon, icon.icon!.sprite!.name);
        }

        Assert.DoesNotContain(shown, c => c.name == ImportComponent.ExcludedApp);
        icon.Stop();
        // The counter must stand still for longer than one interval after Stop.
        var at = icon.deltaTime;
        s.RunSeconds(4);
        Assert.Equal(at, icon.deltaTime);
    }

    [Fact]
    public void Tapping_the_icon_selects_its_title_stops_every_tween_reports_the_click_and_loads_the_title()
    {
        using var s = Open(crossOpened: true);
        var icon = Icon(s);
        // Read before the tap, since the tap leaves this scene.
        var chosen = icon.currentCfg!.name;
        // A 60 s delay can't run out during a tap, so if it is inactive afterwards, the tap
        // stopped it.
        var spinning = Engine.Tweening.Tween.Delay(60, () => { });

        s.Tap(icon.Node);

        Assert.Equal(chosen, AppsMan.Instance.GetCurrentName());
        Assert.Equal(AppsMan.GetAppPrefix(chosen) + "/", AppConstant.GamePrefix);
        Assert.False(spinning.IsActive);
        Assert.Equal(new[] { ("CrossClicked", $$"""{"name":"{{AppsMan.GetAppPrefix(chosen)}}"}""") }, Tracked(s, "CrossClicked"));
        Assert.Equal(PlayerOtherComponent.LoadingScene, s.Runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void Play_other_reports_the_title_it_leaves_and_switches_to_another_one()
    {
        using var s = Open(crossOpened: true);

        s.Tap(s.Runtime.World.Find("Canvas")!.Find("PlayOther")!);

        Assert.NotEqual(AppName.Quillo, AppsMan.Instance.GetCurrentName());
        // The event carries the title being left although another one is current by now, so it
        // must take the name before switching.
        Assert.Equal(new[] { ("ZPlayOther", """{"name":"Quillo"}""") }, Tracked(s, "ZPlayOther"));
        Assert.Equal(PlayerOtherComponent.LoadingScene, s.Runtime.Scenes.ActiveScene);
    }
}
