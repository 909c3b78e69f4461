namespace Quillo.LevelGen;

/// <summary>Gameplay benchmarks, headless; filled in below.</summary>
internal static class GameplayBench
{
    public static int Run(string content) => 0;
}
