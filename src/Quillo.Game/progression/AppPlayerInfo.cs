namespace Quillo.Progression;

/// <summary>The play record shared by every title on the device: entries per title and the title entered last.</summary>
public sealed class AppPlayerInfo
{
    /// <summary>Title → times entered; stored keyed by the member name ("Quillo").</summary>
    public Dictionary<AppName, int> playCount = new();

    /// <summary>The title entered last; <see cref="AppName.None"/> (−1) for none.</summary>
    public AppName latestPlayApp = AppName.None;
}
