using Quillo.Engine.Core;

namespace Quillo.Engine.Host;

/// <summary>
/// The desktop's in-app review service: the host's own rating card over the game, whose rate button opens the
/// store page. Like a phone's review service it decides by itself whether a request shows anything: the card
/// shows at most once per launch, once in <see cref="MinSpacing"/> and <see cref="MaxPerYear"/> times in 365 days,
/// and never again once the player chose to rate. Its record (when it was shown, whether the player rated) is kept in the host settings file.
/// Every request is logged with what was decided, so the game's calls stay visible.
/// </summary>
public sealed class DesktopReview
{
    /// <summary>Cards shown at most within <see cref="Window"/>.</summary>
    public const int MaxPerYear = 3;

    public static readonly TimeSpan Window = TimeSpan.FromDays(365);

    /// <summary>The least time between two cards: a player who starts the game daily is not asked at every start.</summary>
    public static readonly TimeSpan MinSpacing = TimeSpan.FromDays(30);

    private readonly DesktopSharing _sharing;
    private readonly DesktopHostSettingsFile _settings;
    private readonly Func<DateTime> _utcNow;
    private bool _shownThisLaunch;

    internal DesktopReview(DesktopSharing sharing, DesktopHostSettingsFile settings, Func<DateTime> utcNow)
    {
        _sharing = sharing;
        _settings = settings;
        _utcNow = utcNow;
    }

    public bool IsCardShown { get; private set; }

    /// <summary>The game asks for a review; <paramref name="unattended"/> runs never show the card (nobody would dismiss it).</summary>
    internal void Request(bool unattended)
    {
        var now = _utcNow();
        var refusal = Refusal(unattended, now);
        if (refusal != null)
        {
            Log.Info("desktop host: review requested; no card: " + refusal);
            return;
        }
        IsCardShown = true;
        _shownThisLaunch = true;
        _settings.Change(s =>
        {
            s.ReviewShownUtc.RemoveAll(t => !Recent(t, now));
            s.ReviewShownUtc.Add(DesktopHostSettings.FormatUtc(now));
        });
        Log.Info("desktop host: review requested; card shown");
    }

    /// <summary>The card's rate button: the player chose to rate, so the card never shows again; opens the app's store page.</summary>
    public void Rate()
    {
        if (!IsCardShown) return;
        IsCardShown = false;
        _settings.Change(s => s.ReviewRated = true);
        _sharing.OpenStorePage(_settings.Current.PackageName);
    }

    /// <summary>
    /// The app's own store page was opened (the game's own rating dialog sends the player there): the player chose to
    /// rate, so the card never shows again, as a phone's review service stops asking someone who has rated.
    /// </summary>
    internal void StorePageOpened(string package)
    {
        if (package != _settings.Refresh().PackageName || _settings.Current.ReviewRated) return;
        _settings.Change(s => s.ReviewRated = true);
        Log.Info("desktop host: the app's store page was opened; the review card will not show again");
    }

    /// <summary>The card's close button.</summary>
    public void Close() => IsCardShown = false;

    private string? Refusal(bool unattended, DateTime now)
    {
        if (unattended) return "nobody is there to rate";
        if (IsCardShown) return "the card is showing";
        var settings = _settings.Refresh();
        if (settings.ReviewRated) return "the player chose to rate already";
        if (_shownThisLaunch) return "shown once this launch already";
        if (settings.ReviewShownUtc.Any(t => Within(t, now, MinSpacing))) return "shown less than 30 days ago";
        var recent = settings.ReviewShownUtc.Count(t => Recent(t, now));
        return recent >= MaxPerYear ? $"shown {recent} times in the last 365 days" : null;
    }

    private static bool Recent(string stamp, DateTime now) => Within(stamp, now, Window);

    // A showing within the span before now; one stamped in the future (a clock set back) counts as within it.
    private static bool Within(string stamp, DateTime now, TimeSpan span) =>
        DesktopHostSettings.TryParseUtc(stamp, out var shown) && now - shown < span;
}
