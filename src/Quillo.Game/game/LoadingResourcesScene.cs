using Quillo.Engine.Core;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>
/// The component of the scene "LoadingResourcesScene": loads the game scene of the title selected in the app
/// shell asynchronously and shows the load's progress on a bar that never moves back.
/// </summary>
public sealed class LoadingResourcesScene : Component
{
    /// <summary>The title whose scenes carry no prefix.</summary>
    private const int UnprefixedTitle = 14;

    public Image? progress;

    private SceneLoadOperation? _load;

    protected override void Start()
    {
        Utils.DoGC(false);
        if (progress.IsAlive()) progress!.fillAmount = 0;
        ShowProgress(0);
        Sequence.Create(Node).AppendInterval(0.1f).AppendCallback(BeginLoad);
    }

    private void BeginLoad()
    {
        if (AppsMan.Instance.GetCurrentName() == AppName.Quillo)
        {
            LogicMan.Instance.StartGame();
            StoreMan.Instance.Init();
        }
        // A stopped game stays on its stop screen here.
        if (LogicMan.Instance.stopReason != null) return;
        _load = Runtime.Current.Scenes.LoadSceneAsync(GetScenPrefix() + GetStartSceneName());
    }

    protected override void Update() => LoadYourAsyncScene();

    /// <summary>The per-frame loading task: the bar follows the load until it reports done.</summary>
    public void LoadYourAsyncScene()
    {
        if (_load == null || _load.IsDone) return;
        ShowProgress(_load.Progress);
    }

    /// <summary>Shows <paramref name="p"/> only when it is not below what the bar shows.</summary>
    public void ShowProgress(float p)
    {
        if (!progress.IsAlive() || p < progress!.fillAmount) return;
        progress.fillAmount = p;
    }

    public string GetScenPrefix() => (int)AppsMan.Instance.GetCurrentName() == UnprefixedTitle ? "" : AppConstant.ScenePrefix;

    public string GetStartSceneName() => "GameScene";

    protected override void OnDestroy()
    {
        if (AudioPlayer.HasInstance) AudioPlayer.Instance.ClearAll();
        if (DialogManager.HasInstance) DialogManager.Instance.CloseAll();
        if (Runtime.CurrentOrNull != null) Utils.DoGC(false);
    }
}
