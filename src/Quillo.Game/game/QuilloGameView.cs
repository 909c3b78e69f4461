using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Gameplay;

/// <summary>
/// Controller of the game scene: has the level built (<see cref="QuilloLevelBuilder"/>), owns the run's step machine, reads the player's steering in the
/// steps that take it (<see cref="QuilloSteering"/>), moves the group forward and keeps the camera holder with it,
/// drives the level widgets and turns the end of the run into a win or a fail. Every level, retry and skip reloads
/// the scene and builds a fresh view; <see cref="instance"/> is the live one.
/// </summary>
public sealed class QuilloGameView : Component
{
    public const float DefaultBulletMoveSpeed = 15f;

    /// <summary>Fastest forward speed of the sprint after the finish line.</summary>
    public const float SprintSpeed = 6f;

    // ---- tuning, set in the scene ----
    public float GameMoveSpeed = 5f;
    public float BulletMoveSpeed = DefaultBulletMoveSpeed;
    public float BulletBaseFrequency = 1f;
    public int BulletTwoLineCount = 10;
    public float BulletIncreaseParam = 0.2f;
    public float CameraMoveSpeed = 1f;

    /// <summary>Acceleration after the finish line; fixed, the scene does not set it.</summary>
    public readonly float GameFinalMoveAccelerate = 1f;

    public float gravityScale = 1f;

    // ---- run state ----
    public static QuilloGameView? instance;

    public GameStep gameStep = GameStep.TapToStart;
    public bool stopped;
    public LevelConfig config = new();

    /// <summary>The level resource actually played: the level number, or the reused layout of a random level.</summary>
    public int layoutId;

    public float elpasedTime;
    public float moveDistance;
    public float moveTotalDistance;
    public float rewardMulti = 1f;
    public Node? rewardStep;
    public float cameraGridStartDistance;
    public float cameraMoveDistance;

    // ---- scene references ----
    public Label? startLevelText;

    /// <summary>The reward line under the title, shown in a challenge run only (whose title names the challenge).</summary>
    public Label? lblChallengeReward;
    public Canvas? canvas;
    public Image? levelProgress;
    public Node? cameraHolder;
    public Node? ndLevel;
    public Node? ndMoveGridHolder;
    public Node? ndBulletHolder;
    public Node? ndAnimHolder;
    public Label? fps;
    public Node? tapToStart;
    public Node? ndLevelStep;
    public Node? ndLevelProgress;
    public List<Node> ndLevelSteps = new();
    public Node? ndSetting;
    public Node? ndTopUI;
    public Node? ndSkin;
    public Node? skinReminder;
    public Node? successEffect;
    public Node? ndCrossProm;
    public Node? skipNode;

    /// <summary>The back button to the home screen; it gives way when the run starts.</summary>
    public Node? ndBack;

    /// <summary>The debug button that erases every saved setting; shown only while <see cref="Constant.IsDebug"/>.</summary>
    public Node? ndClear;

    /// <summary>The diamond counter: beside the track before the run, in the title row (where the buttons were) during it.</summary>
    public Node? ndDiamonds;

    /// <summary>Where the diamond counter sits during the run (anchored top right) and how large, clear of the track.</summary>
    public static readonly Vector3 DiamondsRunPosition = new(-170, -110, 0);
    public const float DiamondsRunScale = 0.85f;

    /// <summary>The challenge button; it gives way to the progress bar with the other level widgets.</summary>
    public Node? ndChallenge;

    /// <summary>The pause button, shown while the run goes (where the settings button stood before it).</summary>
    public Node? ndPause;

    /// <summary>The level's root component once it is built; null when the level resource is missing.</summary>
    public QuilloLevelComponent? level;

    /// <summary>The sideways drag of a finger or the steering keys.</summary>
    public readonly QuilloSteering steering;

    /// <summary>The bullets the pieces fire, reused shot after shot.</summary>
    public readonly QuilloBulletPool bullets;

    /// <summary>The pause of the run: its dialog, the keys and the focus that open it.</summary>
    public readonly QuilloRunPause pause;

    /// <summary>The throttle of the run's hit, loss and join feedback.</summary>
    public readonly QuilloFeedbackPacer feedback = new();

    private bool _gravityScaled;

    /// <summary>Movers move in every step but the one before the first drag and the one after a fail.</summary>
    public static bool HazardsActive
    {
        get
        {
            var view = instance;
            return view != null && view.gameStep is not (GameStep.TapToStart or GameStep.End);
        }
    }

    public QuilloGameView()
    {
        steering = new QuilloSteering(this);
        bullets = new QuilloBulletPool(this);
        pause = new QuilloRunPause(this);
    }

    protected override void Start()
    {
        config = GameMan.Instance.GetLevelConfig();
        Runtime.Current.Physics.Gravity *= gravityScale;
        _gravityScaled = true;
        instance = this;
        if (!Initialise()) return;
        AdsManager.Instance.ShowBannerAd("bottom");
        if (config.id % 5 == 3 && !GameMan.Instance.showedRate && !PlayerMan.Instance.player.rated && config.id == PlayerMan.Instance.GetLevel())
        {
            QuilloRateComponent.CreateAndPop();
            GameMan.Instance.showedRate = true;
        }
    }

    // False when there is no level to play: the game has stopped.
    private bool Initialise()
    {
        if (ndTopUI.IsAlive() && Utils.IsNotchScreen())
        {
            var rect = ndTopUI!.GetComponent<RectTransform>();
            if (rect != null) rect.anchoredPosition -= new Vector3(0, 70, 0);
        }
        if (skinReminder.IsAlive()) skinReminder!.SetActive(ShowSkinReminder());
        if (!BuildLevel()) return false;
        PrewarmRun();
        InitWidgets();
        GameMoveSpeed = GetMoveSpeedById(GameMan.Instance.IsRandomLevel() ? GameMan.Instance.GetCurrentRandomLevel() : config.id);
        gameStep = GameStep.TapToStart;
        return true;
    }

    // Builds the level (QuilloLevelBuilder) and puts its start piece in the moving holder.
    private bool BuildLevel()
    {
        if (LogicMan.Instance.stopReason != null) return false;
        var helper = QuilloGridHelper.Instance;
        helper.Prepare();
        layoutId = QuilloLevelBuilder.LayoutFor(config.id);
        level = QuilloLevelBuilder.Build(ndLevel, layoutId);
        if (level == null) return false;
        var start = level.GetStartGrid()!;
        start.SetCount(1);
        PutInMoveHolder(start);
        moveTotalDistance = level.GetDistance();
        cameraGridStartDistance = HolderZ() + helper.minGridZ - CameraZ();
        return true;
    }

    private void InitWidgets()
    {
        if (levelProgress.IsAlive()) levelProgress!.fillAmount = GetLevelProgress();
        var challenge = GameMan.Instance.challenges.Running();
        if (startLevelText.IsAlive())
        {
            if (challenge != null) startLevelText!.SetTerm("challenge_num_title", challenge.id);
            else startLevelText!.SetTerm("level_num_title", config.id);
        }
        if (lblChallengeReward.IsAlive())
        {
            lblChallengeReward!.Node.SetActive(challenge != null);
            if (challenge != null) lblChallengeReward.SetTerm("challenge_run_reward", challenge.rewardDiamond);
        }
        Show(fps?.Node, false);
        Show(successEffect, false);
        var first = config.id - GameMaterials.Mod(config.id - 1, 5);
        for (var i = 0; i < ndLevelSteps.Count; i++)
        {
            var marker = ndLevelSteps[i].IsAlive() ? ndLevelSteps[i].GetComponent<LevelStep>() : null;
            marker?.Init(first + i);
        }
        Show(ndLevelProgress, false);
        Show(ndLevelStep, challenge == null); // the row of normal levels means nothing in a challenge run
        Show(skipNode, GameMan.Instance.failedCount > 2);
        Show(ndClear, Constant.IsDebug);
    }

    /// <summary>
    /// The reminder dot on the skin button: until the player first presses it, then whenever the diamonds buy a random
    /// skin and some skin is still to be had.
    /// </summary>
    private static bool ShowSkinReminder()
    {
        var player = PlayerMan.Instance;
        if (!player.IsClickedSkin()) return true;
        return player.GetDiamonds() >= StoreMan.Instance.GetRandomCostDiamonds()
            && !GameMan.Instance.IsSkinAllUnlocked(ConfigMan.Instance.skinConfigs);
    }

    /// <summary>
    /// Forward speed by layout and the MoveSpeed2 group: 4 up to b1, 4.5 up to b2, 5 up to 20, 6 beyond b3,
    /// else 5.5, with (b1, b2, b3) = (0, 5, 100) for "b", (5, 10, 200) for "c" and (0, 0, 30) otherwise.
    /// </summary>
    public static float GetMoveSpeedById(int id)
    {
        var (b1, b2, b3) = PlayerMan.Instance.GetGroup(ABTestType.MoveSpeed2) switch
        {
            "b" => (0, 5, 100),
            "c" => (5, 10, 200),
            _ => (0, 0, 30),
        };
        if (id <= b1) return 4f;
        if (id <= b2) return 4.5f;
        if (id <= 20) return 5f;
        if (id > b3) return 6f;
        return 5.5f;
    }

    protected override void Update()
    {
        if (stopped || level == null || pause.WhilePaused()) return;
        var dt = Time.deltaTime;
        switch (gameStep)
        {
            case GameStep.TapToStart:
                if (!DialogManager.Instance.HasDialog())
                {
                    steering.StartTouch();
                    steering.StartKeys(dt);
                }
                break;
            case GameStep.Start:
            {
                elpasedTime += dt;
                if (levelProgress.IsAlive()) levelProgress!.fillAmount = GetLevelProgress();
                UpdateCameraPos();
                if (DialogManager.Instance.HasDialog()) break;
                steering.StartTouch();
                steering.StartKeys(dt);
                var d = GameMoveSpeed * dt;
                moveDistance += d;
                MoveForward(d);
                break;
            }
            case GameStep.PreWin:
            {
                elpasedTime += dt;
                steering.StartTouch();
                if (!DialogManager.Instance.HasDialog()) steering.StartKeys(dt);
                var d = GameMoveSpeed * dt;
                GameMoveSpeed = GameMoveSpeed > SprintSpeed ? SprintSpeed : MathF.Min(SprintSpeed, GameMoveSpeed + GameFinalMoveAccelerate * dt);
                MoveForward(d);
                UpdateCameraPos();
                break;
            }
        }
        pause.AfterStep();
    }

    /// <summary>The window losing focus pauses the run, as a desktop game does.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) pause.Pause();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) pause.Pause();
    }

    private void MoveForward(float d)
    {
        if (ndMoveGridHolder.IsAlive()) ndMoveGridHolder!.Translate(new Vector3(0, 0, d));
    }

    /// <summary>The camera holder catches up when the rear of the group runs more than a unit further ahead than at the start.</summary>
    private void UpdateCameraPos()
    {
        if (cameraGridStartDistance <= 0 || !cameraHolder.IsAlive()) return;
        var gap = HolderZ() + QuilloGridHelper.Instance.minGridZ - CameraZ();
        if (gap <= cameraGridStartDistance + 1) return;
        var d = CameraMoveSpeed * Time.deltaTime;
        cameraHolder!.Translate(new Vector3(0, 0, d));
        cameraMoveDistance += d;
    }

    /// <summary>The first wide enough drag: the level widgets give way to the progress bar, and the group and camera set off.</summary>
    public void OnStartClicked()
    {
        Show(ndSkin, false);
        Show(tapToStart, false);
        Show(skipNode, false);
        Show(ndLevelStep, false);
        Show(ndSetting, false);
        Show(ndCrossProm, false);
        Show(ndBack, false);
        Show(ndClear, false);
        Show(ndChallenge, false);
        Show(ndLevelProgress, true);
        Show(ndPause, pause.IsOffered);
        if (ndDiamonds.IsAlive() && ndDiamonds!.GetComponent<RectTransform>() is { } diamonds)
        {
            diamonds.anchoredPosition = DiamondsRunPosition;
            ndDiamonds.LocalScale = new Vector3(DiamondsRunScale, DiamondsRunScale, 1);
        }
        CameraMover()?.Move();
        gameStep = GameStep.Start;
    }

    /// <summary>Dust clouds made before the run, about as many as play at once when a big group falls at the end walls.</summary>
    public const int PrewarmedEffects = 32;

    // The group grows all through a run and fires ever more: what it needs more of as it goes (bullets, dust of
    // lost pieces, the hit sound, the cannon colours, the group's lists) is made before the run, so play itself
    // allocates nothing.
    private void PrewarmRun()
    {
        if (ndAnimHolder.IsAlive()) QuilloGridHelper.Instance.PrewarmDust(ndAnimHolder!, PrewarmedEffects);
        AudioPlayer.Instance.PrewarmEffect("pop", AudioPlayer.IdleEffectsPerKey);
        GameMaterials.Prewarm();
        bullets.Prewarm();
        QuilloGridHelper.Instance.Reserve(ndMoveGridHolder);
    }

    /// <summary>Moves a piece under the moving holder, keeping where it is in the world, and snaps it onto the group's lattice.</summary>
    public void PutInMoveHolder(QuilloGrid grid)
    {
        if (!ndMoveGridHolder.IsAlive()) return;
        grid.Node.SetParent(ndMoveGridHolder, worldPositionStays: true);
        QuilloGridHelper.Instance.AddToGridHolder(grid);
    }

    /// <summary>The group has no piece left: past the finish line that is a win, before it a fail.</summary>
    public void OnEnd()
    {
        if (gameStep == GameStep.PreWin) ShowSuccessView();
        else if (gameStep == GameStep.Start) SwitchLose();
    }

    /// <summary>A moving piece touched the finish line: the sprint begins.</summary>
    public void SwitchPreWin()
    {
        if (gameStep == GameStep.PreWin) return;
        gameStep = GameStep.PreWin;
        AudioPlayer.Instance.Vibrate("light");
    }

    /// <summary>A moving piece touched a step road: its multiplier becomes the level's.</summary>
    public void UpdateEndMulti(float multi, Node step)
    {
        rewardMulti = multi;
        rewardStep = step;
    }

    private void SwitchLose()
    {
        if (gameStep != GameStep.Start) return;
        AudioPlayer.Instance.PlayEffectByKey("falling");
        AudioPlayer.Instance.VibrateShort();
        CameraMover()?.Stop();
        gameStep = GameStep.End;
        Show(ndPause, false);
        ShowFailView();
    }

    private void ShowFailView()
    {
        GameMan.Instance.OnGameEnd(GetLevelProgress());
        gameStep = GameStep.End;
        After(1.2f, () => OpenResult(false));
    }

    private void ShowSuccessView()
    {
        if (gameStep == GameStep.Win) return;
        gameStep = GameStep.Win;
        Show(ndPause, false);
        CameraMover()?.Stop();
        if (successEffect.IsAlive())
        {
            successEffect!.SetActive(true);
            successEffect.Position = EffectPosition();
        }
        AudioPlayer.Instance.PlayEffectByKey("firework");
        GameMan.Instance.OnGameWin();
        After(1f, () =>
        {
            if (!AdsManager.Instance.ShowInterstitial(AdsPlace.Pass, () => After(0.4f, () => OpenResult(true)))) After(0.4f, () => OpenResult(true));
        });
    }

    // With no road touched the effect goes up at the finish line.
    private Vector3 EffectPosition()
    {
        if (rewardStep.IsAlive()) return rewardStep!.Position;
        if (level?.success != null && level.success.IsAlive()) return level.success.Node.Position;
        return ndMoveGridHolder?.Position ?? Vector3.Zero;
    }

    /// <summary>
    /// The end of a level's delays: the result screen, over the bottom banner. A win opens it with the base reward
    /// and the multiplier reached, after the win sound and a short buzz; a fail with nothing to pay, whose revive goes
    /// on with the run (<see cref="Revive"/>). Should the screen be missing, the next game scene loads at once instead.
    /// </summary>
    private void OpenResult(bool success)
    {
        var audio = AudioPlayer.Instance;
        if (success)
        {
            audio.PlayEffectByKey("level_win", false, 1f, 1f);
            audio.VibrateShort();
        }
        AdsManager.Instance.ShowBannerAd("bottom");
        // The win panel brings its own counter for the diamonds to fly into, at the same corner.
        if (success) Show(ndDiamonds, false);
        var screen = success
            ? QuilloResultComponent.CreateAndPop(true, config.id, Constant.PassRewardDiamonds, rewardMulti, null)
            : QuilloResultComponent.CreateAndPop(false, config.id, 0, 0, revived =>
            {
                if (revived) Revive();
            });
        if (screen == null) GameMan.Instance.CheckAndEnterGameScene();
    }

    private const string GridPrefab = "Prefabs/LevelItems/Grid";

    /// <summary>
    /// A revive bought with a video: the walls and hazards around the spot where the group fell give way, one moving
    /// piece stands there again and the run goes on. Without the piece's resource the level is played again instead,
    /// so a paid revive never leaves the player on a dead track.
    /// </summary>
    public void Revive()
    {
        if (gameStep != GameStep.End) return;
        var prefab = Resources.Load<Prefab>(AppConstant.GamePrefix + GridPrefab);
        if (prefab == null || level == null || !ndLevel.IsAlive())
        {
            GameMan.Instance.CheckAndEnterGameScene();
            return;
        }
        var fell = QuilloGridHelper.Instance.lastRemovedPosition;
        QuilloReviveClearing.ClearAround(level, fell);
        var piece = prefab.Instantiate(ndLevel).GetComponent<QuilloGrid>();
        if (piece == null)
        {
            GameMan.Instance.CheckAndEnterGameScene();
            return;
        }
        piece.move = true;
        piece.Node.Position = new Vector3(fell.X, 0, fell.Z - 0.6f);
        piece.SetCount(1);
        PutInMoveHolder(piece);
        steering.Release();
        gameStep = GameStep.Start;
        Show(ndPause, pause.IsOffered);
        CameraMover()?.Move();
    }

    /// <summary>Vibration and sound of a bullet hitting a wall, at most every 0.1 s; false when throttled.</summary>
    public bool PlayMoreLightVibrate() => feedback.PlayMoreLightVibrate(elpasedTime);

    /// <summary>Vibration of a piece being destroyed, at most every 0.05 s; false when throttled.</summary>
    public bool PlayRemoveGridVibrate() => feedback.PlayRemoveGridVibrate(elpasedTime);

    /// <summary>Vibration of pieces joining the group, at most every 0.05 s; false when throttled.</summary>
    public bool PlayTriggerAndMoveVibrate() => feedback.PlayTriggerAndMoveVibrate(elpasedTime);

    /// <summary>Share of the track covered, 0 to 1.</summary>
    public float GetLevelProgress() => moveTotalDistance > 0 ? moveDistance / moveTotalDistance : 0f;

    /// <summary>How far the camera holder has moved. No caller in this game; kept as part of the game view's interface.</summary>
    public float GetCameraMoveDistance() => cameraMoveDistance;

    /// <summary>The skin button: remembered as pressed, so the reminder dot stays away from now on; opens the skin store.</summary>
    public void OnSkinClicked()
    {
        AudioPlayer.Instance.PlayEffectByKey("button");
        PlayerMan.Instance.SetClickedSkin();
        Show(skinReminder, false);
        QuilloStoreComponent.CreateAndPop();
    }

    /// <summary>
    /// The debug button: once the player confirms, every persistent key of the device store is erased (the profile
    /// included) and the level picker opens. Outside a debug run it does nothing.
    /// </summary>
    public void OnClearClicked()
    {
        if (!Constant.IsDebug) return;
        AudioPlayer.Instance.PlayEffectByKey("button");
        ClearPlayerPreb.ConfirmThenEraseAll(() => QuilloDebugComponent.CreateAndPop());
    }

    /// <summary>The settings button: the settings dialog, or the level picker while the debug switch is on.</summary>
    public void OnSettingClicked()
    {
        AudioPlayer.Instance.PlayEffectByKey("button");
        if (Constant.IsDebug) QuilloDebugComponent.CreateAndPop();
        else SettingComponent.CreateAndPop();
    }

    /// <summary>The challenge button: the list of challenges.</summary>
    public void OnChallengeClicked()
    {
        AudioPlayer.Instance.PlayEffectByKey("button");
        QuilloChallengeComponent.CreateAndPop();
    }

    /// <summary>The back button: the title selection in union mode, else the home screen.</summary>
    public void OnBackClicked()
    {
        AudioPlayer.Instance.PlayEffectByKey("button");
        Runtime.Current.Scenes.LoadScene(AppsMan.Instance.IsUnion() ? BackComponent.SelectScene : QuilloMainHome.SceneName);
    }

    /// <summary>The pause button: pauses the run (<see cref="QuilloRunPause"/>).</summary>
    public void OnPauseClicked()
    {
        AudioPlayer.Instance.PlayEffectByKey("button");
        pause.Pause();
    }

    /// <summary>The skip button: the run holds still while the video plays; a watched one skips to the next level.</summary>
    public void OnSkipClicked()
    {
        AudioPlayer.Instance.PlayEffectByKey("button");
        if (gameStep != GameStep.End) stopped = true;
        StoreMan.Instance.CheckAndShowRewardVideo("skip", rewarded =>
        {
            if (rewarded) GameMan.Instance.SkipLevel();
            else stopped = false;
        });
    }

    protected override void OnDestroy()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime != null) pause.OnViewDestroyed();
        if (runtime != null && _gravityScaled && gravityScale != 0) runtime.Physics.Gravity /= gravityScale;
        if (instance == this) instance = null;
        if (AudioPlayer.HasInstance) AudioPlayer.Instance.ClearAll();
        if (DialogManager.HasInstance) DialogManager.Instance.CloseAll();
        if (QuilloGridHelper.HasInstance) QuilloGridHelper.Instance.Clear();
        if (runtime != null) Utils.DoGC(false);
    }

    private QuilloCameraMove? CameraMover() => cameraHolder.IsAlive() ? cameraHolder!.GetComponent<QuilloCameraMove>() : null;

    private float HolderZ() => ndMoveGridHolder.IsAlive() ? ndMoveGridHolder!.Position.Z : 0f;

    private float CameraZ() => cameraHolder.IsAlive() ? cameraHolder!.Position.Z : 0f;

    private void After(float seconds, Action action) => Sequence.Create(Node).AppendInterval(seconds).AppendCallback(action);

    private static void Show(Node? node, bool shown)
    {
        if (node.IsAlive()) node!.SetActive(shown);
    }

    static QuilloGameView()
    {
        GameReset.Register(static () => instance = null);
    }
}
