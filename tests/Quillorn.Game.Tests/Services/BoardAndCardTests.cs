/*
 * Drives the leaderboard and the house cards through their managers while the tests control
 * answers, random draws and time. HeldClient replaces the services client through
 * GameServices.Factory, which must be set before Start, and keeps each board request open until a
 * test completes it; that lets answers come late, out of order or not at all. The card tests go
 * through AdvertisementManager in the order Load, Show, then some frames, and read the static
 * Shown to see whether a card is up.
 */
using Managers;
using Services;

namespace Quillorn.Game.Tests.Services;

/// <summary>The board's requests against a client whose answers the test hands out, and the house cards.</summary>
public class BoardAndCardTests
{
    /// <summary>Answers each board page request when the test says so.</summary>
    private sealed class HeldClient : IGameServicesClient
    {
        /// <summary>
        /// Requests stay in the order they were made, which the stale-answer test relies on to tell
        /// the older from the newer. Both sides lock the list, as requests may come from another
        /// thread.
        /// </summary>
        public readonly List<(BoardPage Page, TaskCompletionSource<ScoresAnswer> Answer)> Pages = new();
        public bool IsLocal => true;
        public string Where => "held";
        public Task<SignInAnswer> SignInAsync(CancellationToken ct) => Task.FromResult(new SignInAnswer(true, "me", "held"));
        public Task<CloudAnswer> LoadCloudAsync(CancellationToken ct) => Task.FromResult(new CloudAnswer(false, null, "empty"));
        public Task<bool> SaveCloudAsync(byte[] data, long dateSave, CancellationToken ct) => Task.FromResult(true);
        public Task<ScoresAnswer> LoadScoresAsync(BoardPage page, int count, CancellationToken ct)
        {
            // The task stays open until a test sets its result. The cancellation token is not
            // observed, so an answer can still arrive after the board has given up.
            var t = new TaskCompletionSource<ScoresAnswer>();
            lock (Pages) Pages.Add((page, t));
            return t.Task;
        }
        public Task<bool> ReportScoreAsync(long value, CancellationToken ct) => Task.FromResult(true);
        public Task<IReadOnlyList<string>> LoadAchievementsAsync(CancellationToken ct) => Task.FromResult<IReadOnlyList<string>>(Array.Empty<string>());
        public Task<bool> UnlockAchievementAsync(string id, CancellationToken ct) => Task.FromResult(true);
        public Task<bool> LogEventAsync(string name, CancellationToken ct) => Task.FromResult(true);
    }

    private static ScoresAnswer Page(params (string Id, long Value, int Rank)[] rows) =>
        new(true, rows.Select(r => new ScoreEntry(r.Id, r.Id, r.Value, r.Rank)).ToList());

    /// <summary>
    /// Runs one frame, so that an answer just given can reach the managers before the test looks.
    /// </summary>
    private static void Settle(ServicesFixture f)
    {
        f.Frames(1);
    }

    [Fact]
    public void An_answer_for_a_stale_board_request_is_dropped()
    {
        var held = new HeldClient();
        GameServices.Factory = _ => held;
        using var f = new ServicesFixture();
        GameServices.Factory = _ => held;
        f.Start();
        Settle(f);
        var board = LeaderBoardManager.Instance!;
        // Makes SyncLeaderScore ask for the Top page, the one the test filters on below.
        board.otherUserListType = RequestTypes.Top;
        var lists = new List<LeadersRecordResult>();
        board.onLeadersRecordResult += lists.Add;
        board.SyncLeaderScore();
        board.SyncLeaderScore();
        List<TaskCompletionSource<ScoresAnswer>> tops;
        lock (held.Pages) tops = held.Pages.Where(p => p.Page == BoardPage.Top).Select(p => p.Answer).ToList();
        Assert.Equal(2, tops.Count);
        // The newer answer comes first, then the older one, late.
        tops[1].SetResult(Page(("new", 900, 1)));
        Settle(f);
        tops[0].SetResult(Page(("old", 100, 1)));
        Settle(f);
        // Asking also publishes results with the Await status; with those left out, two requests
        // must yield one final list, the newer.
        var finals = lists.Where(l => l.Status != RequestStatuses.Await).ToList();
        Assert.Single(finals);
        Assert.Equal("new", finals[0].OtherUsersInfo.Single().UserId);
        Assert.Equal("new", board.OtherUsersInfo.Single().UserId);
    }

    [Fact]
    public void A_board_that_never_answers_fails_after_its_wait_and_a_late_answer_changes_nothing()
    {
        var held = new HeldClient();
        using var f = new ServicesFixture();
        GameServices.Factory = _ => held;
        f.Start();
        Settle(f);
        var board = LeaderBoardManager.Instance!;
        var selves = new List<RequestStatuses>();
        board.onSelfRecordResult += r => selves.Add(r.Status);
        board.SyncSelfScore();
        Assert.Equal(RequestStatuses.Await, selves[^1]);
        // Half a second beyond the wait set for Self requests, so the timeout has surely passed.
        f.Seconds(LeaderBoardManager.RequestTypeTimeAwaitMap[RequestTypes.Self] + 0.5);
        Assert.Equal(RequestStatuses.Fail, selves[^1]);
        int n = selves.Count;
        List<TaskCompletionSource<ScoresAnswer>> pending;
        lock (held.Pages) pending = held.Pages.Where(p => p.Page == BoardPage.Self).Select(p => p.Answer).ToList();
        // The client still holds the requests open after the timeout, so these answers do get
        // delivered; the unchanged count shows that the board ignores them.
        foreach (var p in pending) p.TrySetResult(Page(("me", 0, 1)));
        Settle(f);
        Assert.Equal(n, selves.Count);
    }

    [Fact]
    public void A_better_record_on_the_service_becomes_the_local_one()
    {
        var held = new HeldClient();
        using var f = new ServicesFixture();
        GameServices.Factory = _ => held;
        f.Start(() => MainSettingsManager.GameSettings!.gameModeInfos!.freeModeInfo!._record = 100f);
        Settle(f);
        var board = LeaderBoardManager.Instance!;
        board.SyncSelfScore();
        List<TaskCompletionSource<ScoresAnswer>> selves;
        lock (held.Pages) selves = held.Pages.Where(p => p.Page == BoardPage.Self).Select(p => p.Answer).ToList();
        // The service holds scores in hundredths: 12345 is 123.45, which beats the local 100. The
        // player's row is found by the id "me" from sign-in, not by position, so the 20000 in the
        // first row must not be taken.
        foreach (var s in selves) s.TrySetResult(Page(("someone", 20000, 1), ("me", 12345, 2)));
        Settle(f);
        Assert.Equal(123.45f, MainSettingsManager.GameSettings!.gameModeInfos!.freeModeInfo!.Record, 3);
        Assert.Equal("123.45", board.CurrentUserInfo.GetValue());
        Assert.Equal("2", board.CurrentUserInfo.GetRank());
    }

    [Fact]
    public void An_interstitial_is_not_shown_twice_within_its_spacing()
    {
        using var f = new ServicesFixture();
        f.Start();
        // A fixed draw well under the 0.6 limit keeps chance out of the test, leaving the spacing
        // as the only thing that can hold a card back.
        InterstitialAdController.Draw = () => 0.1f;
        var ads = AdvertisementManager.Instance!;
        ads.Load(AdTypes.Interstitial);
        ads.Show(AdTypes.Interstitial);
        f.Frames(2);
        Assert.NotNull(AdvertisementManager.Shown);
        AdvertisementManager.CloseShown();
        // The next end panel, a minute later: a new controller, but no card within the spacing.
        f.Seconds(60);
        ads.Load(AdTypes.Interstitial);
        ads.Show(AdTypes.Interstitial);
        f.Frames(2);
        Assert.Null(AdvertisementManager.Shown);
        f.Seconds(AdvertisementManager.INTERSTITIAL_SPACING);
        ads.Load(AdTypes.Interstitial);
        ads.Show(AdTypes.Interstitial);
        f.Frames(2);
        Assert.NotNull(AdvertisementManager.Shown);
        // It closes by itself.
        f.Seconds(InterstitialAdController.DURATION + 1);
        Assert.Null(AdvertisementManager.Shown);
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.61f, false)]
    public void About_six_in_ten_end_panels_get_an_interstitial(float draw, bool shown)
    {
        using var f = new ServicesFixture();
        f.Start();
        // The limit itself counts as a pass: 0.6 shows a card and 0.61 does not.
        InterstitialAdController.Draw = () => draw;
        AdvertisementManager.Instance!.Load(AdTypes.Interstitial);
        AdvertisementManager.Instance.Show(AdTypes.Interstitial);
        f.Frames(2);
        Assert.Equal(shown, AdvertisementManager.Shown != null);
    }

    [Theory]
    [InlineData(true, 1)]    // watched to the end: the bonus is paid
    [InlineData(false, 0)]   // closed early: nothing
    public void A_rewarded_card_pays_only_when_watched_to_its_end(bool watch, int paid)
    {
        using var f = new ServicesFixture();
        f.Start();
        var ads = AdvertisementManager.Instance!;
        ads.Load(AdTypes.Rewarded);
        int rewards = 0;
        ads.Show(AdTypes.Rewarded, (Action)(() => rewards++));
        f.Frames(2);
        Assert.Equal(AdTypes.Rewarded, AdvertisementManager.Shown!.Kind);
        // Half a second past the duration the card has closed by itself, so Shown is null on both
        // paths and only the reward tells them apart.
        if (watch) f.Seconds(RewardAdController.DURATION + 0.5);
        else AdvertisementManager.CloseShown();
        Assert.Null(AdvertisementManager.Shown);
        Assert.Equal(paid, rewards);
    }

    [Fact]
    public void A_show_asked_of_a_card_that_failed_to_load_waits_until_the_next_load_replaces_it()
    {
        using var f = new ServicesFixture();
        f.Start();
        var ads = AdvertisementManager.Instance!;
        // With a count of zero there is no card to pick, so the load fails. The override is static
        // and has to be cleared before the second load can succeed.
        HouseCards.CountOverride = 0;
        ads.Load(AdTypes.Rewarded);
        Assert.Contains(f.Logs, l => l.StartsWith("[RewardAdController #1] loading failed", StringComparison.Ordinal));
        int paid = 0;
        ads.Show(AdTypes.Rewarded, (Action)(() => paid++));
        f.Frames(3);
        Assert.Null(AdvertisementManager.Shown);
        HouseCards.CountOverride = null;
        // Loading replaces the failed controller and disposes it, which ends the waiting show
        // request with the logged failure. The request is not handed on to the new controller, so
        // no card appears and the reward callback is not run.
        ads.Load(AdTypes.Rewarded);
        f.Frames(2);
        Assert.Contains(f.Logs, l => l == "[RewardAdController #1] show request failed: it was disposed");
        Assert.Null(AdvertisementManager.Shown);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void One_controller_per_kind_a_preloaded_one_stays_and_a_used_one_is_replaced()
    {
        using var f = new ServicesFixture();
        f.Start();
        var ads = AdvertisementManager.Instance!;
        ads.Load(AdTypes.Rewarded);
        var first = ads.Current(AdTypes.Rewarded);
        ads.Load(AdTypes.Rewarded);
        Assert.Same(first, ads.Current(AdTypes.Rewarded));
        ads.Show(AdTypes.Rewarded, (Action)(() => { }));
        f.Frames(2);
        ads.Load(AdTypes.Rewarded);
        Assert.NotSame(first, ads.Current(AdTypes.Rewarded));
        // The second Load kept the first controller and used up no number, so the replacement is
        // number 2. The 0 stands for a controller of another type and fails the check.
        Assert.Equal(2, ads.Current(AdTypes.Rewarded) is AdControllerBase b ? (int)b.RequestId : 0);
    }
}
