using Quillo.Engine.Host;

namespace Quillo.Engine.Tests.Host;

[Collection("Runtime")]
public sealed class ScriptedHostTests
{
    [Fact]
    public void Calls_are_recorded_in_order_with_their_arguments_and_answered_from_the_script()
    {
        var host = new ScriptedHost().SetInt("isPad", 1).SetString("getRemoteConfig", "ai2_group", "b");
        using var fx = new EngineFixture(o => o.Host = host);

        host.CallStatic("scheduleNotification", 25920, "tips", "Quillo", 1);
        // Nothing was scripted for the two ad checks, so the 1 is the host's own default, while an
        // unscripted isRemoteConfigReady gives 0.
        Assert.Equal(1, host.CallStaticReturnInt("isRewardVideoReady"));
        Assert.Equal(1, host.CallStaticReturnInt("isInterstitialAdReady", "default"));
        Assert.Equal(0, host.CallStaticReturnInt("isRemoteConfigReady"));
        Assert.Equal(1, host.CallStaticReturnInt("isPad"));
        Assert.Equal("b", host.CallStaticReturnStr("getRemoteConfig", "ai2_group"));
        // The script is keyed by argument too: only ai2_group was set, so sp_group gets an empty
        // string.
        Assert.Equal("", host.CallStaticReturnStr("getRemoteConfig", "sp_group"));

        Assert.Equal(new[] { "scheduleNotification", "isRewardVideoReady", "isInterstitialAdReady", "isRemoteConfigReady", "isPad", "getRemoteConfig", "getRemoteConfig" },
            host.MethodNames());
        Assert.Equal(new object?[] { 25920, "tips", "Quillo", 1 }, host.Calls[0].Args);
        Assert.Equal("sp_group", host.CallsTo("getRemoteConfig")[1].Arg(0));
    }

    [Fact]
    public void A_delivered_callback_reaches_the_receiver_at_the_next_frame_and_reactions_run_on_calls()
    {
        var host = new ScriptedHost();
        using var fx = new EngineFixture(o => o.Host = host);
        var receiver = CallbackRecorder.Create();
        host.OnCall("showRewardVideoAd", _ =>
        {
            host.Deliver("onShowVideoAdBegin");
            host.Deliver("onVideoAdFinished", "{\"isSkipped\":false}");
        });
        fx.RunFrames(1);

        host.CallStatic("showRewardVideoAd", "Economy");
        // Deliver only queues: the receiver stays empty until a frame runs. One frame ran before
        // the call, so both callbacks carry frame number 2, in delivery order.
        Assert.Empty(receiver.Received);
        fx.RunFrames(1);

        Assert.Equal(new[] { (2L, "onShowVideoAdBegin", ""), (2L, "onVideoAdFinished", "{\"isSkipped\":false}") }, receiver.Received);
    }
}
