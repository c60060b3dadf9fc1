namespace Managers;

/// <summary>The local holder of a leaderboard record.</summary>
public interface ILeaderBoardEntity
{
    event Action<long> onLeaderBoardRecordUpdated;

    /// <summary>The record scaled for the board (km × 100).</summary>
    long LeaderBoardRecord { get; }

    /// <summary>Stores a scaled value from the board as the record when given; returns the record.</summary>
    float SaveLeaderBoardRecord(long? value = null);
}
