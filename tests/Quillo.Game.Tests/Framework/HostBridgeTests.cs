/*
 * Checks both directions of the bridge between the game and its device host. Outgoing calls go
 * through AndroidUtils to a scripted host that records them and gives set answers; incoming
 * callbacks go through a NativeCallBack component to the handler routed for their name. Each test
 * boots its own fixture, since routes belong to one boot.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Framework;

namespace Quillo.Game.Tests.Framework;

[Collection("Runtime")]
public sealed class HostBridgeTests
{
    [Fact]
    public void Calls_reach_the_host_in_order_with_their_arguments_and_answers_come_back()
    {
        var host = new ScriptedHost().SetInt("isPad", 1).SetString("getVersion", "1.4.2");
        using var fx = new GameFixture(host: host);
        var bridge = AndroidUtils.Instance;

        bridge.CallStatic("scheduleNotification", 25920, "tips1", "Quillo", 1);
        Assert.Equal(1, bridge.CallStaticReturnInt("isPad"));
        Assert.Equal("1.4.2", bridge.CallStaticReturnStr("getVersion"));

        Assert.Equal(new[] { "scheduleNotification", "isPad", "getVersion" }, host.MethodNames());
        Assert.Equal(new object?[] { 25920, "tips1", "Quillo", 1 }, host.Calls[0].Args);
    }

    [Fact]
    public void Without_a_host_calls_are_dropped_with_one_warning_and_answer_nothing()
    {
        using var fx = new GameFixture(withoutHost: true);
        using var log = new LogLines();
        var bridge = AndroidUtils.Instance;

        bridge.CallStatic("trackLogin");
        // With no host, an int call answers 0 and a string call null, so callers must cope with
        // both.
        Assert.Equal(0, bridge.CallStaticReturnInt("isRewardVideoReady"));
        Assert.Null(bridge.CallStaticReturnStr("getVersion"));

        // Three calls were dropped, yet one warning is logged.
        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.Contains(AndroidUtils.BridgeClassName, warning);
    }

    [Fact]
    public void Host_callbacks_reach_the_handler_routed_for_their_name_and_unrouted_ones_are_logged()
    {
        var host = new ScriptedHost();
        using var fx = new GameFixture(host: host);
        // The fixture boots an empty world, so the node that receives callbacks is made here by
        // hand.
        var receiver = new Node(NativeCallBack.NodeName);
        receiver.AddComponent<NativeCallBack>();
        Node.DontDestroyOnLoad(receiver);
        var received = new List<string>();
        NativeCallBack.Route("onVideoAdFinished", payload => received.Add(payload));
        using var log = new LogLines();

        host.Deliver("onVideoAdFinished", "{\"isSkipped\":true}");
        host.Deliver("onShowVideoAdEnd", "");
        // Gives the delivered callbacks a frame to reach their handlers before the checks.
        fx.RunFrames(1);

        Assert.Equal(new[] { "{\"isSkipped\":true}" }, received);
        Assert.Contains("NativeCallBack onShowVideoAdEnd: no handler registered", log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Routes_do_not_outlive_a_boot()
    {
        var host = new ScriptedHost();
        var received = new List<string>();
        // The block ends the first boot, and the second then gets a receiver but no route. A
        // payload in the list could only come through the old route.
        using (new GameFixture(host: host))
        {
            NativeCallBack.Route("onRemoteConfigReceived", received.Add);
        }

        using var fx = new GameFixture(host: host);
        new Node(NativeCallBack.NodeName).AddComponent<NativeCallBack>();
        host.Deliver("onRemoteConfigReceived", "");
        fx.RunFrames(1);

        Assert.Empty(received);
    }
}
