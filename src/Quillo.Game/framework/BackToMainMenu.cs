using Quillo.Engine.Core;

namespace Quillo.Framework;

/// <summary>A button that loads the scene its layout names.</summary>
public sealed class BackToMainMenu : Component
{
    public string sceneName = "";

    public void OnButtonClick()
    {
        if (sceneName.Length == 0)
        {
            Log.Warning($"BackToMainMenu on {Node.Name}: no scene name in the layout; the button does nothing");
            return;
        }
        Runtime.Current.Scenes.LoadScene(sceneName);
    }
}
