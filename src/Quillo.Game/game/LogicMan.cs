using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Gameplay;

/// <summary>
/// Loads the player profile and the design tables once per process, whichever scene asks first; and ends the game
/// when a start cannot go on (<see cref="Stop"/>).
/// </summary>
public sealed class LogicMan : ManagerSingleton<LogicMan>
{
    /// <summary>Exit code of a run that stopped because a design table or a level cannot be built.</summary>
    public const int CannotGoOnExitCode = 4;

    public bool started;

    /// <summary>False when a design table could not be read (and the game stopped); <see cref="ConfigMan.LoadError"/> says which.</summary>
    public bool configLoaded;

    /// <summary>What stopped the game, naming the file and the place in it; null while it can go on.</summary>
    public string? stopReason;

    /// <summary>Loads on the first call; later calls do nothing.</summary>
    public void StartGame()
    {
        if (started) return;
        started = true;
        OnGameEnter();
    }

    public void OnGameEnter()
    {
        PlayerMan.Instance.InitData();
        configLoaded = ConfigMan.Instance.Reload();
        if (configLoaded) PlayerMan.Instance.FitToTables(ConfigMan.Instance.skinConfigs.Count, ConfigMan.Instance.GetMaxLevel(), ConfigMan.Instance.GetUpgradeCosts);
        StoreMan.Instance.RefreshAdsInterval();
        if (!configLoaded) Stop(ConfigMan.Instance.LoadError);
    }

    /// <summary>
    /// A design table or a level cannot be built, so going on would only meet it again. Reported once: the error
    /// line, the stop screen with the reason and a quit button over whatever is shown, and a headless run ends with
    /// <see cref="CannotGoOnExitCode"/>. Nothing enters a level after it; later calls do nothing.
    /// </summary>
    public void Stop(string reason)
    {
        if (stopReason != null) return;
        stopReason = reason;
        Log.Error("the game cannot go on: " + reason);
        StopComponent.CreateAndPop(reason);
        var host = GameHost.Current;
        if (host != null && host.Options.Headless) host.RequestQuit(CannotGoOnExitCode);
    }
}
