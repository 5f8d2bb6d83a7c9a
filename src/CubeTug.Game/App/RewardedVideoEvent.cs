namespace CubeTug.Game.App;

/// <summary>What became of a rewarded video, as its requester hears it.</summary>
public enum RewardedVideoEvent
{
    Opened = 0,
    Closed = 1,
    Rewarded = 2,
    Failed = 3,
}
