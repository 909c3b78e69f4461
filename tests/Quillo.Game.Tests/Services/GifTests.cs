/*
 * Covers decoding a GIF into frames with pixels and delays, refusing bytes that are not a complete
 * GIF, and playing the frames on an Image. Input is built in memory by TinyGif, so the expected
 * colours and delays are known exactly. The player test decodes first, then drives the fixture's
 * frames and reads which sprite the image holds.
 */
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;

namespace Quillo.Game.Tests.Services;

[Collection("Runtime")]
public sealed class GifTests
{
    private static byte[] FirstPixel(GifAnimation gif, int frame) => gif.Frames[frame].Texture.Rgba[..4];

    [Fact]
    public void Every_frame_keeps_its_own_pixels_and_delay_and_tiny_delays_show_for_a_tenth_of_a_second()
    {
        // GIF delays count hundredths of a second: 10 gives 0.1 and 25 gives 0.25, while 0 and 1
        // are both raised to 0.1.
        var bytes = TinyGif.Make(3, 2, (TinyGif.Fill(6, 1), 10), (TinyGif.Fill(6, 2), 25), (TinyGif.Fill(6, 3), 0), (TinyGif.Fill(6, 1), 1));

        var gif = GifAnimation.Decode("promo", bytes, out var error);

        Assert.Equal("", error);
        Assert.NotNull(gif);
        Assert.Equal((3, 2, 4), (gif!.Width, gif.Height, gif.FrameCount));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, FirstPixel(gif, 0));
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, FirstPixel(gif, 1));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, FirstPixel(gif, 2));
        Assert.Equal(new[] { 0.1f, 0.25f, 0.1f, 0.1f }, gif.Delays);
        Assert.All(gif.Frames, f => Assert.Equal(3 * 2 * 4, f.Texture.Rgba.Length));
        Assert.Equal("promo#1", gif.Frames[1].name);
    }

    [Theory]
    [InlineData("empty", new byte[0])]
    [InlineData("png signature", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })]
    [InlineData("gif header only", new byte[] { 0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 2, 0, 2, 0 })]
    public void Bytes_that_are_not_a_whole_gif_decode_to_nothing_with_a_reason(string label, byte[] bytes)
    {
        var gif = GifAnimation.Decode(label, bytes, out var error);

        Assert.Null(gif);
        Assert.StartsWith(label, error);
    }

    [Fact]
    public void The_player_shows_each_frame_for_its_delay_in_unscaled_time_loops_and_skips_whole_loops_after_a_stall()
    {
        using var fx = new GameFixture();
        var gif = GifAnimation.Decode("promo", TinyGif.Make(1, 1, (new byte[] { 1 }, 10), (new byte[] { 2 }, 20), (new byte[] { 3 }, 10)), out _)!;
        var node = new Node("CrossProm");
        var image = node.AddComponent<Image>();
        var player = node.AddComponent<GifPlayer>();
        // With scaled time frozen, the picture can only advance if the player counts unscaled
        // time.
        fx.Runtime.Clock.TimeScale = 0f;

        player.Play(gif);
        Assert.Same(gif.Frames[0], image.sprite);
        var seen = new List<int>();
        // The sprite changes at 0.1, 0.3 and 0.4 seconds, where the loop restarts. At sixty frames
        // a second the running totals 3, 12, 21 and 27 fall at 0.05, 0.2, 0.35 and 0.45.
        foreach (var frames in new[] { 3, 9, 9, 6 })
        {
            fx.RunFrames(frames);
            seen.Add(gif.Frames.ToList().IndexOf(image.sprite!));
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen);

        // Four loops of 0.4 seconds change nothing, and the remaining 0.1 carries any point within
        // frame 0 into frame 1.
        fx.Runtime.Frame(4 * 0.4f + 0.1f);
        Assert.Equal(1, player.CurrentFrame);
        Assert.Same(gif.Frames[1], image.sprite);

        player.Stop();
        fx.RunFrames(30);
        Assert.Same(gif.Frames[1], image.sprite);
    }
}
