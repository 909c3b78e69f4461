using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>Loads the player profile and the design tables once per process, whichever scene asks first.</summary>
public sealed class LogicMan : ManagerSingleton<LogicMan>
{
    public bool started;

    /// <summary>False when a design table could not be read; <see cref="ConfigMan.LoadError"/> says which.</summary>
    public bool configLoaded;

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
        if (configLoaded) PlayerMan.Instance.FitToTables(ConfigMan.Instance.skinConfigs.Count, ConfigMan.Instance.GetMaxLevel());
        StoreMan.Instance.RefreshAdsInterval();
    }
}
