namespace Quillo;

/// <summary>
/// Clears the game's process-wide state (singletons, the bus, static instances) so a new boot — the next test —
/// starts exactly like a fresh process.
/// </summary>
public static class GameReset
{
    private static readonly List<Action> Resets = new();

    /// <summary>Registers a reset for a piece of process-wide state; called from static constructors.</summary>
    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetProcessState()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var reset in all) reset();
    }
}
