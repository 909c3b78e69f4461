using Quillo.Engine.Core;

namespace Quillo.Engine.Host;

/// <summary>The desktop's in-app review service: the host's own rating card over the game, whose rate button opens the store page.</summary>
public sealed class DesktopReview
{
    private readonly DesktopSharing _sharing;
    private readonly DesktopHostSettingsFile _settings;

    internal DesktopReview(DesktopSharing sharing, DesktopHostSettingsFile settings)
    {
        _sharing = sharing;
        _settings = settings;
    }

    public bool IsCardShown { get; private set; }

    /// <summary>The game asks for a review; <paramref name="unattended"/> runs never show the card (nobody would dismiss it).</summary>
    internal void Request(bool unattended)
    {
        if (unattended)
        {
            Log.Info("desktop host: review card skipped, nobody is there to rate");
            return;
        }
        IsCardShown = true;
        Log.Info("desktop host: review card shown");
    }

    /// <summary>The card's rate button: opens the app's store page and closes the card.</summary>
    public void Rate()
    {
        if (!IsCardShown) return;
        IsCardShown = false;
        _sharing.OpenStorePage(_settings.Current.PackageName);
    }

    /// <summary>The card's close button.</summary>
    public void Close() => IsCardShown = false;
}
