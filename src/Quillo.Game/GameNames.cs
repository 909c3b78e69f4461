using Quillo.Engine.Core;
using Quillo.Progression;

namespace Quillo;

/// <summary>The names the game gives the engine when it boots: its data folder, where its content keeps the engine's files, its store package.</summary>
public static class GameNames
{
    public static AppNames App { get; } = new()
    {
        DataFolderName = AppConstant.QuilloPrefix,
        LocalizationFolder = AppConstant.QuilloPrefix + "/Localization/",
        AppSettingsPath = AppConstant.QuilloPrefix + "/Config/AppSettings",
        HostAtlas = AppConstant.QuilloPrefix + "/UI",
        FocusMark = AppConstant.QuilloPrefix + "/UI:focus_ring",
        PackageName = AppConstant.PackageName,
    };
}
