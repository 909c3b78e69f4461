namespace Quillo.Engine.Core;

/// <summary>
/// The names the engine needs from the game it runs, given by the game when it boots
/// (<see cref="RuntimeOptions.App"/>): the engine itself names no game. Resource paths are under the content roots.
/// </summary>
public sealed record AppNames
{
    /// <summary>The data folder's name under the user's data home, and of its fallback under the temp folder.</summary>
    public string DataFolderName { get; init; } = "app";

    /// <summary>The folder of the localization files, ending in "/".</summary>
    public string LocalizationFolder { get; init; } = "Localization/";

    /// <summary>The text resource of the endpoint addresses (<see cref="Platform.AppSettings"/>).</summary>
    public string AppSettingsPath { get; init; } = "Config/AppSettings";

    /// <summary>The atlas the desktop host draws its banner, cards and buttons from.</summary>
    public string HostAtlas { get; init; } = "UI";

    /// <summary>The sliced sprite ("atlas:name") drawn around the focused button of the keys' and the pad's walk; empty: no mark.</summary>
    public string FocusMark { get; init; } = "";

    /// <summary>The app's store package, whose page the rating card's rate button opens unless the host settings name another.</summary>
    public string PackageName { get; init; } = "";
}
