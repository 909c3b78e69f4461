using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// Connects the UI to the runtime's input: a touch that begins on a live, interactable widget (button, toggle,
/// scrollable paged view, raycast-target image) of any live canvas is claimed, top-most first (highest sort order,
/// then last drawn), and its later phases go to that widget; every other touch reaches the game. A canvas installs
/// this itself when it first becomes live.
/// </summary>
public static class UiInput
{
    /// <summary>Hooks the UI onto the runtime's input claim (idempotent).</summary>
    public static void Install(Runtime runtime)
    {
        var system = UiSystem.For(runtime);
        if (runtime.Input.Claim is { } current && current.Target == system) return;
        runtime.Input.Claim = system.Claim;
    }

    /// <summary>The widget component that a touch beginning at this window pixel would go to, or null for the game.</summary>
    public static Component? Raycast(Runtime runtime, Vector2 windowPixel) =>
        UiSystem.For(runtime).Raycast(windowPixel) as Component;
}
