using Quillo.Engine.Core;

namespace Quillo.Progression;

/// <summary>
/// The shell's constants. <see cref="GamePrefix"/>, <see cref="ScenePrefix"/> and <see cref="CurrentGameName"/>
/// follow the selected title (<see cref="AppsMan.SelectApp"/>); every resource path, scene name and prefixed
/// analytics name is built from them.
/// </summary>
public static class AppConstant
{
    public const string QuilloPrefix = "Quillo";

    /// <summary>Prefix of every resource path of the current title ("Quillo/").</summary>
    public static string GamePrefix = QuilloPrefix + "/";

    /// <summary>Prefix of the current title's scene names and of prefixed analytics events ("Quillo_").</summary>
    public static string ScenePrefix = QuilloPrefix + "_";

    /// <summary>The current title's name in analytics parameters.</summary>
    public static string CurrentGameName = QuilloPrefix;

    /// <summary>Path of the cross-promotion document on the promotion host.</summary>
    public const string CrossPath = "/cross/quilly_cross.json";

    /// <summary>App-settings key of the promotion host ("https://host", no trailing slash).</summary>
    public const string PromotionHostSetting = "promotionHost";

    /// <summary>
    /// The cross-promotion document: the promotion host of the app settings followed by <see cref="CrossPath"/>;
    /// "" (the feature off) when no host is set.
    /// </summary>
    public static string CrossUrl
    {
        get
        {
            var host = Runtime.CurrentOrNull?.Platform.AppSettings.Get(PromotionHostSetting) ?? "";
            return host.Length == 0 ? "" : host.TrimEnd('/') + CrossPath;
        }
    }

    public const string GameHide = "GameHide";
    public const string GameShow = "GameShow";
    public const string UpdateSkin = "UpdateSkin";
    public const string DialogPoped = "DialogPoped";
    public const string DialogClosed = "DialogClosed";

    /// <summary>Default interstitial interval in seconds.</summary>
    public const int DefaultAdsInterval = 30;

    /// <summary>The longer interstitial interval some of the other titles keep.</summary>
    public const int LongAdsInterval = 50;

    /// <summary>Settings key of this game's profile.</summary>
    public const string QuilloPlayerKey = "quillo_player_key";

    /// <summary>Settings key of the play record shared by every title.</summary>
    public const string AppPlayerKey = "app_player_key";

    public static bool IsUnion = false;
    public static bool NoUnion = false;

    /// <summary>Sideways drag, in screen units, that starts a run.</summary>
    public const float LeftRightMoveOffset = 15.0f;

    public const string PackageName = "com.pebblora.quillogame";

    static AppConstant()
    {
        GameReset.Register(Reset);
    }

    /// <summary>Settings key of a title's profile: its prefix in lower case followed by "_player_key".</summary>
    public static string PlayerKeyOf(AppName appName) => appName == AppName.Quillo
        ? QuilloPlayerKey
        : AppsMan.GetAppPrefix(appName).ToLowerInvariant() + "_player_key";

    /// <summary>Back to the state of a fresh process: this game selected.</summary>
    internal static void Reset()
    {
        GamePrefix = QuilloPrefix + "/";
        ScenePrefix = QuilloPrefix + "_";
        CurrentGameName = QuilloPrefix;
        IsUnion = false;
        NoUnion = false;
    }
}
