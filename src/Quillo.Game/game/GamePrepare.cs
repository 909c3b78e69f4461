using Quillo.Bot;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>
/// The application's lifecycle, one per process: the first instance keeps itself across scene loads, creates the
/// host's callback receiver and starts the app shell. Every live instance turns the application's pause and
/// resume into the bus events "GameHide" and "GameShow" and schedules the reminders while the game is away.
/// </summary>
public sealed class GamePrepare : Component
{
    /// <summary>Reminder days after the game went away, one reminder each.</summary>
    public static readonly float[] ReminderDays = { 0.3f, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 15, 20, 30 };

    private static bool _inited;

    public bool mPaused;

    static GamePrepare()
    {
        GameReset.Register(static () => _inited = false);
    }

    protected override void Awake()
    {
        if (_inited) return;
        _inited = true;
        Node.DontDestroyOnLoad(Node);
        var receiver = new Node(NativeCallBack.NodeName);
        receiver.AddComponent<NativeCallBack>();
        Node.DontDestroyOnLoad(receiver);
        AppPlayerMan.Instance.InitData();
        AppsMan.Instance.Init();
        if (Utils.IsPad()) EffectMan.Instance.moveSpeed = 3000;
        NotificationManager.Instance.UnscheduleNotification();
        if (GameHost.Current?.Options.Autoplay == true) QuilloAutoplay.Install();
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("OnApplicationPause:" + (paused ? "True" : "False"));
        if (paused == mPaused) return;
        mPaused = paused;
        if (paused) OnGameHide();
        else OnGameShow();
    }

    protected override void OnApplicationFocus(bool hasFocus) => Log.Info("OnApplicationFocus:" + (hasFocus ? "True" : "False"));

    protected override void OnApplicationQuit() => Log.Info("OnApplicationQuit");

    public void OnGameHide()
    {
        ScheduleNotifications();
        NkEventDispatcher.Instance.DispatchEvent(AppConstant.GameHide, null);
        AppsMan.Instance.FlushTrackLog();
    }

    public void OnGameShow()
    {
        NotificationManager.Instance.UnscheduleNotification();
        NkEventDispatcher.Instance.DispatchEvent(AppConstant.GameShow, null);
    }

    /// <summary>The reminders of <see cref="ReminderDays"/>: whole seconds from now, six texts in turn, numbered badges.</summary>
    public void ScheduleNotifications()
    {
        var localization = Runtime.Current.Platform.Localization;
        for (var i = 0; i < ReminderDays.Length; i++)
        {
            var text = localization.Get("noti_tips" + (i % 6 + 1));
            NotificationManager.Instance.ScheduleNotification(ReminderDelaySeconds(i), text, localization.Get("app_name"), i + 1);
        }
    }

    /// <summary>Seconds until reminder <paramref name="index"/>: its day value × 86400 in single precision, truncated.</summary>
    public static int ReminderDelaySeconds(int index) => (int)(ReminderDays[index] * 86400f);
}
