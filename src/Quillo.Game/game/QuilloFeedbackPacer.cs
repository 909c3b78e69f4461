using Quillo.Framework;

namespace Quillo.Gameplay;

/// <summary>
/// Paces the run's hit, loss and join feedback: a hundred bullets a second must not buzz and pop a hundred times,
/// so each kind plays at most once per its interval of the run's time.
/// </summary>
public sealed class QuilloFeedbackPacer
{
    public float lastPlayMoreLightTime;
    public float lastRemoveGridTime;
    public float lastTriggerMoveTime;

    /// <summary>Vibration and sound of a bullet hitting a wall, at most every 0.1 s; false when throttled.</summary>
    public bool PlayMoreLightVibrate(float runTime)
    {
        if (runTime - lastPlayMoreLightTime < 0.1f) return false;
        lastPlayMoreLightTime = runTime;
        AudioPlayer.Instance.Vibrate("morelight");
        AudioPlayer.Instance.PlayEffectByKey("pop");
        return true;
    }

    /// <summary>Vibration of a piece being destroyed, at most every 0.05 s; false when throttled.</summary>
    public bool PlayRemoveGridVibrate(float runTime)
    {
        if (runTime - lastRemoveGridTime < 0.05f) return false;
        lastRemoveGridTime = runTime;
        AudioPlayer.Instance.Vibrate("light");
        return true;
    }

    /// <summary>Vibration of pieces joining the group, at most every 0.05 s; false when throttled.</summary>
    public bool PlayTriggerAndMoveVibrate(float runTime)
    {
        if (runTime - lastTriggerMoveTime < 0.05f) return false;
        lastTriggerMoveTime = runTime;
        AudioPlayer.Instance.Vibrate("light");
        return true;
    }
}
