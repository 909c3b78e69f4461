namespace Quillo.Framework;

/// <summary>Where an interstitial is asked for; every request is paced as <see cref="Pass"/>.</summary>
public enum AdsPlace
{
    Pass = 1,
    Home = 2,
    BackGround = 3,
    Refresh = 4,
}
