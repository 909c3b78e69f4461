namespace Quillo.Framework;

/// <summary>The host's report of a finished rewarded video ("onVideoAdFinished").</summary>
public sealed class VideoReturnInfo
{
    /// <summary>The player closed the video before it earned the reward.</summary>
    public bool isSkipped;
}
