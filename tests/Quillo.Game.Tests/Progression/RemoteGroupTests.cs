/*
 * Follows remote group values from the host into the player's stored groups, and on to the ad
 * intervals and move speed that depend on them. StartUp registers for the values, but they arrive
 * only when frames run afterwards. One test feeds them through the desktop host's file across a
 * relaunch; the other scripts the host and delivers the callback by hand.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Progression;

[Collection("Runtime")]
public sealed class RemoteGroupTests
{
    /// <summary>
    /// Has to run again after each restart. The profile is loaded before remote config is
    /// registered, so arriving values have a profile to change, and the receiver node is kept
    /// across scene loads.
    /// </summary>
    private static void StartUp()
    {
        var receiver = new Node(NativeCallBack.NodeName);
        receiver.AddComponent<NativeCallBack>();
        Node.DontDestroyOnLoad(receiver);
        PlayerMan.Instance.InitData();
        AdsManager.Instance.Init(AppConstant.DefaultAdsInterval);
        GameMan.Instance.RegisterRemoteConfig();
    }

    [Fact]
    public void TheDesktopHostsFileMovesThePlayerIntoItsGroupsAcrossRestarts()
    {
        var dataDir = Directory.CreateTempSubdirectory("quillo-remote-").FullName;
        try
        {
            var file = Path.Combine(dataDir, DesktopRemoteConfig.FileName);
            // Only the two "b" values take effect. An empty string, a null and a name missing from
            // the file each leave the group at "a".
            File.WriteAllText(file, "{\"ai2_group\":\"b\",\"sp_group\":\"\",\"ms2_group\":\"b\",\"lv2_group\":null}");
            using var game = new GameFixture(host: new DesktopHost(), dataDir: dataDir);
            StartUp();
            Assert.Equal("a", PlayerMan.Instance.GetGroup(ABTestType.AdsInterval2));

            game.RunFrames(5);

            var man = PlayerMan.Instance;
            Assert.Equal(("b", "a", "a", "b", "a"), (man.GetGroup(ABTestType.AdsInterval2), man.GetGroup(ABTestType.SkinPrice),
                man.GetGroup(ABTestType.SkinProgress2), man.GetGroup(ABTestType.MoveSpeed2), man.GetGroup(ABTestType.Level2)));
            // Group "b" paces interstitials 35 s apart and moves level 3 at 4.5 instead of 5 units per second.
            Assert.All(AdsManager.Instance.adPlaceMap.Values, info => Assert.Equal(35_000, info.interval));
            Assert.Equal(4.5f, QuilloGameView.GetMoveSpeedById(3));

            // The new file names one group only. Until frames run, both groups still read "b" from
            // the stored profile; then the ads group becomes "c" while the move speed group keeps
            // its stored value.
            File.WriteAllText(file, "{\"ai2_group\":\"c\"}");
            game.Restart(new DesktopHost());
            StartUp();
            Assert.Equal("b", PlayerMan.Instance.GetGroup(ABTestType.MoveSpeed2));
            Assert.Equal("b", PlayerMan.Instance.GetGroup(ABTestType.AdsInterval2));
            game.RunFrames(5);
            Assert.Equal("c", PlayerMan.Instance.GetGroup(ABTestType.AdsInterval2));
            Assert.Equal("b", PlayerMan.Instance.GetGroup(ABTestType.MoveSpeed2));
            Assert.All(AdsManager.Instance.adPlaceMap.Values, info => Assert.Equal(25_000, info.interval));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void NothingChangesUntilTheHostReportsValues()
    {
        using var game = new GameFixture();
        game.Scripted.SetString("getRemoteConfig", "sp_group", "c");
        StartUp();
        var storedBefore = game.SettingsFileText();

        // Being ready isn't enough: two frames pass with the value "c" available and the group
        // stays "a". The delivered callback is what makes the game read it.
        game.Scripted.SetInt("isRemoteConfigReady", 1);
        game.RunFrames(2);
        Assert.Equal("a", PlayerMan.Instance.GetGroup(ABTestType.SkinPrice));

        game.Scripted.Deliver("onRemoteConfigReceived");
        game.RunFrames(1);
        Assert.Equal("c", PlayerMan.Instance.GetGroup(ABTestType.SkinPrice));
        Assert.NotEqual(storedBefore, game.SettingsFileText());
    }
}
