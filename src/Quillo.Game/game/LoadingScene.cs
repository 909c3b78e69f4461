using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>
/// The start-up scene's component: prepares language (the player's choice, else the system locale's) and text size, graphics quality, the title, the profile and tables and the
/// A/B groups, then shows a short splash whose bar fills and enters the game scene. When a design table cannot be
/// read the game stops on the splash (<see cref="LogicMan.Stop"/>).
/// </summary>
public sealed class LoadingScene : Component
{
    /// <summary>Name of the start-up scene resource ("Scenes/Quillo_Launch").</summary>
    public const string SceneName = "Quillo_Launch";

    /// <summary>The splash bar (a filled image), filled over <see cref="splashSeconds"/>.</summary>
    public Image? progressBar;

    public float splashSeconds = 1f;

    private float _elapsed;
    private bool _entering;
    private bool _blocked;

    /// <summary>The start-up stage of the managers' preparation (profile, tables, groups).</summary>
    public const string ManagersStage = "managers";

    protected override void Start()
    {
        using var _ = Runtime.Current.Stages.Measure(ManagersStage);
        var platform = Runtime.Current.Platform;
        DisplaySettings.Instance.Apply();
        var tier = platform.Quality.Chosen ?? QualityTierFor(platform.Device.SystemMemoryMb);
        platform.Quality.SetQualityLevel(tier, applyExpensiveChanges: true);
        AppsMan.Instance.SelectApp(AppName.Quillo);
        var logic = LogicMan.Instance;
        logic.StartGame();
        StoreMan.Instance.Init();
        GameMan.Instance.RegisterRemoteConfig();
        CrossPromoManager.Instance.Prepare();
        Utils.CheckGDPRPrivacy();
        if (progressBar.IsAlive()) progressBar!.fillAmount = 0;
        _blocked = logic.stopReason != null;
    }

    protected override void Update()
    {
        if (_entering || _blocked) return;
        _elapsed += Time.deltaTime;
        var p = splashSeconds > 0 ? MathUtil.Clamp01(_elapsed / splashSeconds) : 1f;
        if (progressBar.IsAlive()) progressBar!.fillAmount = p;
        if (p >= 1f) OnEnterGameScene();
    }

    /// <summary>The quality tier for a memory size in megabytes: 0 up to 2048, 3 below 3097, 5 from 3097.</summary>
    public static int QualityTierFor(int systemMemoryMb) =>
        systemMemoryMb > 2048 && systemMemoryMb < 3097 ? 3 : systemMemoryMb >= 3097 ? 5 : 0;

    // Leaving the start-up scene stops every sound and closes every dialog.
    protected override void OnDestroy()
    {
        if (AudioPlayer.HasInstance) AudioPlayer.Instance.ClearAll();
        if (DialogManager.HasInstance) DialogManager.Instance.CloseAll();
    }

    /// <summary>Loads the game scene (at the end of this frame).</summary>
    public void OnEnterGameScene()
    {
        _entering = true;
        Runtime.Current.Scenes.LoadScene(AppConstant.ScenePrefix + "GameScene");
    }
}
