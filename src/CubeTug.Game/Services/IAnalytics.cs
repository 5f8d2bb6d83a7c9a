namespace CubeTug.Game.Services;

/// <summary>Analytics events the game sends.</summary>
public interface IAnalytics
{
    void ProgressionEvent(ProgressionStatus status, string level, string subLevel, int score);

    void DesignEvent(string eventId, string value);
}
