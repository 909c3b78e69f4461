using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Framework;

/// <summary>
/// The shared back button: back to the app shell's title selection "SelectScene" at normal speed. A build without
/// the title selection (this game ships alone) goes to the game's home scene instead, since loading a scene that
/// is not there would leave an empty world.
/// </summary>
public sealed class BackComponent : Component
{
    public const string SelectScene = "SelectScene";

    public void OnBackClicked()
    {
        AudioPlayer.Instance.PlayEffectByKey(DialogComponent.ButtonSound);
        Time.timeScale = 1f;
        LoadSelectScene();
    }

    /// <summary>Loads "SelectScene", or the home scene (logged) when this build has no such scene.</summary>
    public static void LoadSelectScene()
    {
        var scenes = Runtime.Current.Scenes;
        if (Resources.Exists<TextAsset>("Scenes/" + SelectScene))
        {
            scenes.LoadScene(SelectScene);
            return;
        }
        var home = QuilloMainHome.SceneName;
        Log.Info($"{SelectScene} is not part of this build; going to {home}");
        scenes.LoadScene(home);
    }
}
