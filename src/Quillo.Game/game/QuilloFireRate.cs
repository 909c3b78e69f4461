namespace Quillo.Gameplay;

/// <summary>
/// How fast a column fires, the one rule the pieces shoot by, the bot plans by and the walls' forecast counts by.
/// A column of summed number s fires every base / (1 + gain × (s − 1)) seconds; from the pair count on it fires two
/// bullets at once at half that rate, so its bullets per second grow evenly with the sum either way.
/// </summary>
public readonly struct QuilloFireRate
{
    public readonly float BaseFrequency;
    public readonly float IncreaseParam;
    public readonly int TwoLineCount;

    public QuilloFireRate(float baseFrequency, float increaseParam, int twoLineCount)
    {
        BaseFrequency = baseFrequency;
        IncreaseParam = increaseParam;
        TwoLineCount = twoLineCount;
    }

    /// <summary>The rate the game view's tuning sets.</summary>
    public static QuilloFireRate Of(QuilloGameView view) => new(view.BulletBaseFrequency, view.BulletIncreaseParam, view.BulletTwoLineCount);

    /// <summary>How many times faster than the base a column of this sum fires.</summary>
    public float Gain(int sum) => 1 + IncreaseParam * (sum - 1);

    /// <summary>One bullet a shot below the pair count, two from it on.</summary>
    public int BulletsPerShot(int sum) => sum < TwoLineCount ? 1 : 2;

    /// <summary>Seconds a front piece waits between shots: a shot comes once its clock has run past this since the last.</summary>
    public float ShotInterval(int sum) => BulletsPerShot(sum) * BaseFrequency / Gain(sum);

    /// <summary>Bullets per second of a column, for estimates that count fire as a stream.</summary>
    public float BulletsPerSecond(int sum) => Gain(sum) / MathF.Max(BaseFrequency, 0.01f);
}
