using System.Collections;
using System.Globalization;
using Frame;
using Services;
using Settings.Game.Models.Modes;

namespace Managers;

/// <summary>Which part of the board a request asks for.</summary>
public enum RequestTypes
{
    Self = 0,
    SelfAround = 1,
    Top = 2,
}

/// <summary>Where a result stands: provisional from this computer, or the service's final answer.</summary>
public enum RequestStatuses
{
    Await = 0,
    Success = 1,
    Fail = 2,
}

/// <summary>A score in km and its place; formatted the way the board panel shows it.</summary>
public class SimpleScoreInfo
{
    public const int NUMBERS_COUNT = 7;
    public const int ACCURANCY = 2;

    public float Value { get; private set; }
    public int Rank { get; private set; } = -1;

    public void Update(float value, int? rank)
    {
        Value = value;
        Rank = rank ?? -1;
    }

    /// <summary>Up to four integer digits, one always, up to two decimals.</summary>
    public string GetValue() => Value.ToString("###0.##", CultureInfo.InvariantCulture);

    public string GetRank() => Rank <= 0 ? "--" : Rank.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Another player's entry: a score with who flew it.</summary>
public sealed class IdentityScoreInfo : SimpleScoreInfo
{
    public string UserId { get; init; } = "";
    public string UserName { get; init; } = "";
    public bool IsSelf { get; init; }
}

public sealed record SelfRecordResult(RequestStatuses Status, SimpleScoreInfo CurrentUserInfo);

public sealed record LeadersRecordResult(RequestStatuses Status, RequestTypes RequestType, IReadOnlyList<IdentityScoreInfo> OtherUsersInfo);

/// <summary>
/// The free-mode distance board: keeps the player's own entry (value and place) and a short list of
/// others in step with the services, and feeds the board panel. Every request gives a provisional
/// answer from this computer at once (<see cref="RequestStatuses.Await"/>), then the service's
/// (<c>Success</c> or <c>Fail</c>), or a <c>Fail</c> when the service takes longer than the type's
/// time. A newer request of the same type makes an older one's late answer stale: it is dropped.
/// The local record is never lowered by an answer; a better one on the service is adopted.
/// </summary>
public class LeaderBoardManager : Singleton<LeaderBoardManager>, IInitializableController
{
    public const int USERS_REQUEST_COUNT = 25;

    public static readonly IReadOnlyDictionary<RequestTypes, float> RequestTypeTimeAwaitMap = new Dictionary<RequestTypes, float>
    {
        [RequestTypes.Self] = 10f,
        [RequestTypes.SelfAround] = 15f,
        [RequestTypes.Top] = 15f,
    };

    public event Action<SelfRecordResult> onSelfRecordResult = delegate { };
    public event Action<LeadersRecordResult> onLeadersRecordResult = delegate { };

    /// <summary>Scene setting: which list of others the panel shows.</summary>
    public RequestTypes otherUserListType = RequestTypes.SelfAround;
    public int maxLeadersCount = 5;

    private readonly SimpleScoreInfo _currentUserInfo = new();
    private readonly List<IdentityScoreInfo> _otherUsersInfo = new();
    private readonly Dictionary<RequestTypes, int> _requestNumbers = new();
    private readonly Dictionary<RequestTypes, Coroutine> _resultAwaiters = new();
    private FreeModeInfo? _entity;
    private bool _subscribed;

    public short SortId => throw new InvalidOperationException("Unused!");
    public bool WasDestroyed { get; private set; }

    /// <summary>The player's place after the last final answer about the own entry; null when none came.</summary>
    public static int? LastRank { get; private set; }

    /// <summary>True while a request about the own entry waits for its final answer.</summary>
    public bool SelfPending => _resultAwaiters.ContainsKey(RequestTypes.Self);

    public SimpleScoreInfo CurrentUserInfo => _currentUserInfo;
    public IReadOnlyList<IdentityScoreInfo> OtherUsersInfo => _otherUsersInfo;

    public void Initialize()
    {
        var entity = MainSettingsManager.GameSettings?.gameModeInfos?.freeModeInfo;
        if (ReferenceEquals(entity, _entity) && _subscribed) return;
        Unsubscribe();
        _entity = entity;
        if (_entity != null) _entity.onLeaderBoardRecordUpdated += OnRecordUpdated;
        GpgsManager.onConnected += DebugSyncSelfScore;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        WasDestroyed = true;
        Unsubscribe();
    }

    // A cloud copy taken over (or a reset) puts new saved objects in place: follow the record that is live now.
    protected override void Update()
    {
        if (_subscribed && !ReferenceEquals(_entity, MainSettingsManager.GameSettings?.gameModeInfos?.freeModeInfo)) Initialize();
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        if (_entity != null) _entity.onLeaderBoardRecordUpdated -= OnRecordUpdated;
        GpgsManager.onConnected -= DebugSyncSelfScore;
        _entity = null;
        _subscribed = false;
    }

    private void DebugSyncSelfScore()
    {
        Debug.Log("SelfSync requested from onConnected event");
        SyncSelfScore();
    }

    /// <summary>The panel opened: the own entry and the list of others, both asked again.</summary>
    public void UpdateData()
    {
        Debug.Log("SelfSync and LeadersSync requested");
        SyncSelfScore();
        SyncLeaderScore();
    }

    /// <summary>Everything asked again (the server came back).</summary>
    public void UpdateAll() => UpdateData();

    private float LocalKm => _entity?.SaveLeaderBoardRecord() ?? 0f;

    private long LocalValue => _entity?.LeaderBoardRecord ?? 0;

    /// <summary>A new local record was set in a flight: report it, then ask for its place.</summary>
    public void OnRecordUpdated(long value)
    {
        int n = Begin(RequestTypes.Self);
        SelfResult(RequestStatuses.Await, value / 100f, _currentUserInfo.Rank > 0 ? _currentUserInfo.Rank : null);
        Report(value, n);
    }

    public void SyncSelfScore()
    {
        long v = LocalValue;
        int n = Begin(RequestTypes.Self);
        SelfResult(RequestStatuses.Await, v / 100f, _currentUserInfo.Rank > 0 ? _currentUserInfo.Rank : null);
        FetchSelf(v, n, reported: false);
    }

    private void Report(long value, int n)
    {
        var platform = Platform;
        if (platform == null) return;
        ServiceCalls.Run(platform, ct => platform.ReportScoreAsync(value, ct), ok =>
        {
            if (!Current(RequestTypes.Self, n)) return;
            Debug.Log($"New Record [{value} / 100] of FreeMode distance {(ok ? "was" : "was NOT")} updated!");
            if (!ok)
            {
                Finish(RequestTypes.Self);
                SelfResult(RequestStatuses.Fail, value / 100f, null);
                return;
            }
            FetchSelf(value, n, reported: true);
        });
    }

    private void FetchSelf(long local, int n, bool reported)
    {
        var platform = Platform;
        if (platform == null) return;
        ServiceCalls.Run(platform, ct => platform.LoadScoresAsync(BoardPage.Self, 3, ct), answer =>
        {
            if (!Current(RequestTypes.Self, n))
            {
                Debug.Log("LeaderBoard: a stale answer about the own entry was dropped");
                return;
            }
            if (!answer.Valid)
            {
                Debug.LogError("[LeaderboardScoreData:] Data is not valid!");
                Finish(RequestTypes.Self);
                SelfResult(RequestStatuses.Fail, local / 100f, null);
                return;
            }
            var mine = answer.Scores.FirstOrDefault(s => s.UserId == GpgsManager.UserId);
            long service = mine?.Value ?? 0;
            int rank = mine?.Rank ?? -1;
            if (service == local)
            {
                Finish(RequestTypes.Self);
                SelfResult(rank > 0 ? RequestStatuses.Success : RequestStatuses.Fail, local / 100f, rank > 0 ? rank : null);
            }
            else if (local > service)
            {
                // The service is behind this computer: report the local record, then ask again.
                if (reported)
                {
                    Finish(RequestTypes.Self);
                    SelfResult(RequestStatuses.Fail, local / 100f, null);
                }
                else Report(local, n);
            }
            else
            {
                // The service holds a better record (flown on another computer): it becomes the local one.
                _entity?.SaveLeaderBoardRecord(service);
                Managers.MainSettingsManager.CallSaveRequest<Settings.Game.GameSettings>();
                Finish(RequestTypes.Self);
                SelfResult(RequestStatuses.Success, service / 100f, rank > 0 ? rank : null);
            }
        }, _ =>
        {
            if (!Current(RequestTypes.Self, n)) return;
            Finish(RequestTypes.Self);
            SelfResult(RequestStatuses.Fail, local / 100f, null);
        });
    }

    public void SyncLeaderScore()
    {
        var type = otherUserListType;
        int n = Begin(type);
        LeadersResult(RequestStatuses.Await, type, null);
        var platform = Platform;
        if (platform == null) return;
        var page = type == RequestTypes.Top ? BoardPage.Top : BoardPage.Around;
        ServiceCalls.Run(platform, ct => platform.LoadScoresAsync(page, maxLeadersCount, ct), answer =>
        {
            if (!Current(type, n))
            {
                Debug.Log("LeaderBoard: a stale answer about the list was dropped");
                return;
            }
            Finish(type);
            if (!answer.Valid) Debug.LogError("[LeaderboardScoreData:] Data is not valid!");
            else if (answer.Scores.Count == 0) Debug.LogError("[LeaderboardScoreData:] Score collection is empty;");
            LeadersResult(answer.Valid ? RequestStatuses.Success : RequestStatuses.Fail, type, answer.Valid ? answer.Scores : null);
        }, _ =>
        {
            if (!Current(type, n)) return;
            Finish(type);
            LeadersResult(RequestStatuses.Fail, type, null);
        });
    }

    private static IGameServicesClient? Platform => GpgsManager.Platform;

    // ---- request bookkeeping ---------------------------------------------------------------------

    /// <summary>Starts a request of a type: earlier ones of that type become stale, and its time starts.</summary>
    private int Begin(RequestTypes type)
    {
        int n = _requestNumbers.TryGetValue(type, out var last) ? last + 1 : 1;
        _requestNumbers[type] = n;
        if (_resultAwaiters.Remove(type, out var old)) StopCoroutine(old);
        if (!IsDestroyed) _resultAwaiters[type] = StartCoroutine(ResultAwaiter(type, n));
        return n;
    }

    private bool Current(RequestTypes type, int n) => _requestNumbers.TryGetValue(type, out var last) && last == n;

    private void Finish(RequestTypes type)
    {
        if (_resultAwaiters.Remove(type, out var c)) StopCoroutine(c);
    }

    private IEnumerator ResultAwaiter(RequestTypes type, int n)
    {
        float wait = RequestTypeTimeAwaitMap[type];
        Debug.Log($"Awaiter set up: [TimeAwait: \"{wait}\"]; [Request: \"{type}\"]");
        yield return new WaitForSecondsRealtime(wait);
        if (!Current(type, n)) yield break;
        _resultAwaiters.Remove(type);
        // Later answers of this request are dropped: the failure stands until the next request.
        _requestNumbers[type] = n + 1;
        Debug.LogError($"[OUT OF TIME:] Time await ({wait}) is canceled for [Request: \"{type}\"]. Return specified result to set FALSE status");
        if (type == RequestTypes.Self) SelfResult(RequestStatuses.Fail, LocalKm, null);
        else LeadersResult(RequestStatuses.Fail, type, null);
    }

    private void SelfResult(RequestStatuses status, float km, int? rank)
    {
        // An answer without a place for the value already held keeps the place held.
        if (rank == null && Math.Abs(km - _currentUserInfo.Value) < 0.005f && _currentUserInfo.Rank > 0 && status == RequestStatuses.Await) rank = _currentUserInfo.Rank;
        _currentUserInfo.Update(km, rank);
        if (status != RequestStatuses.Await) LastRank = status == RequestStatuses.Success && rank > 0 ? rank : null;
        Debug.Log($"SelfRecordLoadResult: [resultStatus: {status}]; [{_currentUserInfo.GetValue()} KM, {_currentUserInfo.GetRank()}]");
        onSelfRecordResult(new SelfRecordResult(status, _currentUserInfo));
    }

    private void LeadersResult(RequestStatuses status, RequestTypes type, IReadOnlyList<ScoreEntry>? scores)
    {
        if (scores == null)
        {
            if (status != RequestStatuses.Await) Debug.LogError("Scores are NUll (not Empty array!)");
        }
        else
        {
            _otherUsersInfo.Clear();
            foreach (var s in scores.OrderBy(s => s.Rank))
            {
                var info = new IdentityScoreInfo { UserId = s.UserId, UserName = s.UserName.Length > 0 ? s.UserName : s.UserId, IsSelf = s.UserId == GpgsManager.UserId };
                info.Update(s.Value / 100f, s.Rank);
                _otherUsersInfo.Add(info);
            }
        }
        onLeadersRecordResult(new LeadersRecordResult(status, type, _otherUsersInfo.ToList()));
    }

    /// <summary>
    /// For a report written at the end of a run: lets the answers about the own entry arrive, waiting
    /// a bounded time for a server's (tools only; the game's frames never wait).
    /// </summary>
    public static int? SettleForReport(int rounds = 12)
    {
        var m = Instance;
        for (int i = 0; i < rounds && m != null && m.SelfPending; i++)
        {
            ServiceCalls.WaitIdle(TimeSpan.FromMilliseconds(250));
            ServiceCalls.Pump();
        }
        return LastRank;
    }

    internal static void ResetForTests()
    {
        LastRank = null;
        ResetInstance();
    }
}
