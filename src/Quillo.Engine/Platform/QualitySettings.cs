using Quillo.Engine.Core;

namespace Quillo.Engine.Platform;

/// <summary>
/// The graphics quality tier: 0 (low), 3 (medium) or 5 (high), and what each tier switches. Multisampling is on
/// from tier 3, shadows only at tier 5, and burst effects emit half, three quarters or all of their particles.
/// The renderer listens to <see cref="Changed"/>; multisampling can only follow when expensive changes are applied.
/// </summary>
public sealed class QualitySettings
{
    public const int Low = 0;
    public const int Medium = 3;
    public const int High = 5;

    /// <summary>Starts at <paramref name="level"/> (clamped to a tier like <see cref="SetQualityLevel"/>, without an event).</summary>
    public QualitySettings(int level = High)
    {
        Level = ToTier(level);
    }

    /// <summary>
    /// Raised after every <see cref="SetQualityLevel"/>, with the tier and whether expensive changes (those that
    /// need the drawing surface rebuilt, such as multisampling) were asked for.
    /// </summary>
    public event Action<int, bool>? Changed;

    /// <summary>
    /// A tier the player chose for this run (the desktop's <c>--quality</c>), which the start-up scene applies instead
    /// of the one the machine's memory picks; null when none was chosen.
    /// </summary>
    public int? Chosen { get; set; }

    /// <summary>The current tier: 0, 3 or 5.</summary>
    public int Level { get; private set; }

    /// <summary>Draw with multisampled anti-aliasing.</summary>
    public bool Msaa => Level >= Medium;

    public bool Shadows => Level >= High;

    /// <summary>The share of a burst's particle count that is emitted.</summary>
    public float ParticleScale => Level switch
    {
        Low => 0.5f,
        Medium => 0.75f,
        _ => 1f,
    };

    /// <summary>
    /// Applies a tier. A level that is not a tier is taken down to the tier below it (1 and 2 give 0, 4 gives 3,
    /// anything above 5 gives 5, anything below 0 gives 0) and logged.
    /// </summary>
    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        Level = ToTier(level);
        try
        {
            Changed?.Invoke(Level, applyExpensiveChanges);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "QualitySettings.Changed");
        }
    }

    private static int ToTier(int level)
    {
        var tier = level >= High ? High : level >= Medium ? Medium : Low;
        if (tier != level) Log.Warning($"Quality level {level} is not one of 0, 3, 5; using {tier}");
        return tier;
    }
}
