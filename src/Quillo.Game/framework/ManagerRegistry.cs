namespace Quillo.Framework;

/// <summary>
/// Forgets every manager singleton at once, so a new boot (the next test) creates its managers afresh.
/// Each <see cref="ManagerSingleton{T}"/> specialisation registers its own reset the first time it is used;
/// the process-state reset of the game runs <see cref="ResetAll"/>.
/// </summary>
public static class ManagerRegistry
{
    private static readonly List<Action> Resets = new();

    static ManagerRegistry()
    {
        GameReset.Register(ResetAll);
    }

    /// <summary>Adds a reset; called once per manager type and by the static tables of the framework.</summary>
    internal static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Forgets every registered instance (their nodes are left to the runtime, which destroys them on shutdown).</summary>
    internal static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var reset in all) reset();
    }
}
