/*
 * Checks that SetQualityLevel lowers a requested level to the nearest of the tiers 0, 3 and 5,
 * sets the switches of that tier and notifies listeners once.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Tests.Rendering;

public sealed class QualityTierTests
{
    /// <summary>
    /// Level 4 falls to 3 and 9 to 5, while -1 has no tier beneath it and ends at 0. A line is
    /// logged only when the request is not itself a tier.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false, 0.5f, false)]
    [InlineData(3, 3, true, false, 0.75f, false)]
    [InlineData(5, 5, true, true, 1f, false)]
    [InlineData(2, 0, false, false, 0.5f, true)]
    [InlineData(4, 3, true, false, 0.75f, true)]
    [InlineData(9, 5, true, true, 1f, true)]
    [InlineData(-1, 0, false, false, 0.5f, true)]
    public void A_level_is_taken_down_to_its_tier_and_switches_that_tier(int level, int tier, bool msaa, bool shadows, float particles, bool logged)
    {
        var quality = new QualitySettings(QualitySettings.High);
        var heard = new List<(int, bool)>();
        quality.Changed += (l, expensive) => heard.Add((l, expensive));

        quality.SetQualityLevel(level, applyExpensiveChanges: true);

        Assert.Equal(tier, quality.Level);
        Assert.Equal(msaa, quality.Msaa);
        Assert.Equal(shadows, quality.Shadows);
        Assert.Equal(particles, quality.ParticleScale);
        // Listeners receive the resulting tier, not the level that was asked for.
        Assert.Equal(new[] { (tier, true) }, heard);
        Assert.Equal(logged, Log.Contains($"Quality level {level} is not one of 0, 3, 5; using {tier}"));
    }
}
