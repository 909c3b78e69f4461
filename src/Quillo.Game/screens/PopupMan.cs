using Quillo.Framework;

namespace Quillo.Screens;

/// <summary>
/// The pass-popup scheduler. It counts the level results of this run (not stored): the progression manager adds
/// one after every won level and every normal level lost.
/// </summary>
public sealed class PopupMan : ManagerSingleton<PopupMan>
{
    /// <summary>Level results counted since start.</summary>
    public int resultCount;

    public void AddResultCount() => resultCount++;
}
