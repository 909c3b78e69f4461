using Quillo.Engine.Core;
using Quillo.Engine.UI;

namespace Quillo.Framework;

/// <summary>
/// Plays a <see cref="GifAnimation"/> on the <see cref="Image"/> of its node: each frame stays for its own delay,
/// counted in unscaled time so a paused game does not freeze the advert, and the animation loops for as long as
/// it plays. A frame that lasts several frames of the game sets the sprite only when it changes.
/// </summary>
public sealed class GifPlayer : Component
{
    private GifAnimation? _gif;
    private float _elapsed;

    /// <summary>The image it draws on; the node's own image when none is set.</summary>
    public Image? image;

    /// <summary>Index of the frame showing.</summary>
    public int CurrentFrame { get; private set; }

    public bool IsPlaying => _gif != null;

    /// <summary>Shows the first frame of <paramref name="gif"/> at once and plays from there.</summary>
    public void Play(GifAnimation gif)
    {
        _gif = gif;
        _elapsed = 0f;
        CurrentFrame = 0;
        Show();
    }

    /// <summary>Stops on the frame showing.</summary>
    public void Stop() => _gif = null;

    protected override void Update()
    {
        var gif = _gif;
        if (gif == null || gif.FrameCount < 2) return;
        _elapsed += Time.unscaledDeltaTime;
        var delay = gif.Delays[CurrentFrame];
        if (_elapsed < delay) return;
        // A long stall (a slow frame, a minimised window) skips whole loops instead of stepping through them.
        var duration = gif.Duration;
        if (_elapsed >= duration + delay) _elapsed %= duration;
        while (_elapsed >= gif.Delays[CurrentFrame])
        {
            _elapsed -= gif.Delays[CurrentFrame];
            CurrentFrame = (CurrentFrame + 1) % gif.FrameCount;
        }
        Show();
    }

    private void Show()
    {
        image ??= Node.GetComponent<Image>();
        if (image == null || _gif == null) return;
        image.sprite = _gif.Frames[CurrentFrame];
    }
}
