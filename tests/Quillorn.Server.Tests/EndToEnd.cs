/*
 * Runs the whole game client against a real HTTP server on this machine, and checks that progress,
 * records and achievements travel between them. LoopbackServer owns the port and the database
 * file, and can be stopped and restarted over both. GameDevice starts the engine and the game's
 * managers on a data folder, and Until drives frames until an expected state arrives. The managers
 * are static, so one device must be disposed before the next is created. The tests finish by
 * asking the server directly what it stored.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Frame;
using Managers;
using Menu.CloudSaves;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Quillorn.Engine;
using Services;
using Settings.Game.Models.Achievements;

namespace Quillorn.Server.Tests;

/// <summary>The game on one computer: a headless engine on its own data folder, signed in to a server.</summary>
public sealed class GameDevice : IDisposable
{
    public EngineRuntime Rt { get; }
    public string Dir { get; }

    public GameDevice(string dir, string server)
    {
        // The managers are static and may still hold the state of an earlier device, so they are
        // cleared before anything new is built.
        Reset();
        Dir = dir;
        Directory.CreateDirectory(dir);
        // The address must be set before ServicesStarter is initialised at the end, since the
        // reset above has cleared the service settings.
        GameServices.ServerUrl = server;
        Rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = dir });
        Quillorn.GameTexts.EnsureRegistered();
        var root = new GameObject("Persistent");
        // Loading a scene destroys the objects of the old one; this root carries the managers and
        // has to survive the move into the flight scene.
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<MainSettingsManager>().Initialize();
        new GameObject("Menu").AddComponent<MenuLoader>();
        root.AddComponent<Quillorn.ServicesStarter>().Initialize();
    }

    public string AccountFile => Path.Combine(Dir, EmbeddedGameServices.FOLDER, "account.json");

    public ServerClient Client => (ServerClient)GameServices.Client;

    /// <summary>Runs frames until <paramref name="done"/> holds, letting the requests in flight finish between them.</summary>
    public void Until(Func<bool> done, string what, int rounds = 400)
    {
        // Waiting and stepping alternate because answers arrive outside the frame loop, while the
        // game reacts to them within it. The default of 400 rounds runs at most 2400 frames, and
        // the condition is tested once more after the last.
        for (int i = 0; i < rounds && !done(); i++)
        {
            ServiceCalls.WaitIdle(TimeSpan.FromMilliseconds(200));
            Rt.RunFrames(6, 60);
        }
        Assert.True(done(), "never came: " + what);
    }

    private static void Reset()
    {
        MainSettingsManager.ResetForTests();
        AchievementsManager.ResetForTests();
        GpgsManager.ResetForTests();
        LeaderBoardManager.ResetForTests();
        AdvertisementManager.ResetForTests();
        MenuLoader.ResetInstance();
        GameServices.ResetForTests();
        ServiceCalls.ResetForTests();
        LocalNotifications.ResetForTests();
        CloudSaveUiController.ResetForTests();
        EventManager.ResetForTests();
        Game.FlightState.Reset();
    }

    public void Dispose()
    {
        // Requests still in flight get up to five seconds to end before the engine goes, and the
        // statics are cleared last, once shutdown no longer needs them.
        ServiceCalls.WaitIdle(TimeSpan.FromSeconds(5));
        Rt.NotifyQuitting();
        Rt.Dispose();
        Reset();
    }
}

/// <summary>A server on the loopback address that can be stopped and started again on the same port and data.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// The port is picked once for each instance, so the address that a device was given stays
    /// valid after Stop and Start.
    /// </summary>
    public int Port { get; } = FreePort();
    public string Url => $"http://127.0.0.1:{Port}/";
    private readonly string _file = Path.Combine(Path.GetTempPath(), "quillorn-e2e-" + Guid.NewGuid().ToString("N") + ".db");
    private ServerFixture? _server;
    private string? _schema;

    public LoopbackServer() => Start();

    private static int FreePort()
    {
        // Binding to port 0 makes the system choose an unused port. The listener is closed on
        // return so that the server can bind the same number.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public void Start()
    {
        // On the first start the schema is null and the fixture's own is remembered; a restart
        // passes it back with the same file, so the earlier data is found again. KeepData stops
        // the fixture from discarding that data when it is disposed.
        _server = new ServerFixture(sqliteFile: _file, schema: _schema) { KeepData = true };
        _schema = _server.Schema;
        _server.UseKestrel(k => k.Listen(IPAddress.Loopback, Port));
        _server.StartServer();
    }

    /// <summary>
    /// Only the server goes; file, schema and port stay for the next Start. A second Stop does
    /// nothing.
    /// </summary>
    public void Stop()
    {
        _server?.Dispose();
        _server = null;
    }

    public ServerFixture Server => _server!;

    public HttpClient Client(string? token = null)
    {
        var c = new HttpClient { BaseAddress = new Uri(Url) };
        if (token != null) c.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return c;
    }

    /// <summary>
    /// Signs in with the player's account key, as a device would, so a test can query that player's
    /// data without running the game.
    /// </summary>
    public async Task<string> TokenFor(string key)
    {
        using var c = Client();
        var r = await c.PostAsJsonAsync("v1/signin", new { key });
        r.EnsureSuccessStatusCode();
        return (await r.Content.ReadFromJsonAsync<SignInAnswer>())!.Token;
    }

    public void Dispose()
    {
        if (_server != null)
        {
            // This is the final stop, so the data no longer has to be kept.
            _server.KeepData = false;
            _server.Dispose();
        }
        // Pooled connections hold the database file open, which would make the deletion fail on
        // Windows. SQLite may also leave -wal and -shm files beside it.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var f in new[] { _file, _file + "-wal", _file + "-shm" }) if (File.Exists(f)) File.Delete(f);
    }
}

/// <summary>The game against a real server on the loopback address: two computers, and a server that goes away.</summary>
[Collection("game")]
public class EndToEndTests
{
    /// <summary>
    /// The key identifies the player across computers. The account file must exist, so tests wait
    /// for the sign-in first.
    /// </summary>
    private static string KeyOf(GameDevice d) => Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(d.AccountFile))["key"]!.ToString();

    [Fact]
    public async Task Two_computers_of_one_player_move_the_progress_through_the_server_and_see_their_records_ranked()
    {
        using var server = new LoopbackServer();
        var root = Path.Combine(Path.GetTempPath(), "quillorn-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Someone else is already on the board, ahead.
            using (var c = server.Client())
            {
                // The board holds hundredths, so 3000 is a record of 30. The player's 12.34 and
                // later 20 both stay behind it, which is why rank 2 is expected throughout.
                var other = (await (await c.PostAsJsonAsync("v1/signin", new { name = "Ace" })).Content.ReadFromJsonAsync<SignInAnswer>())!;
                using var oc = server.Client(other.Token);
                (await oc.PostAsJsonAsync("v1/board", new { value = 3000 })).EnsureSuccessStatusCode();
            }

            string key;
            using (var a = new GameDevice(Path.Combine(root, "a"), server.Url))
            {
                a.Until(() => File.Exists(a.AccountFile) && GpgsManager.IsConnected, "the first computer's sign-in");
                MainSettingsManager.GameSettings!.statistics!.FlightsCount = 12;
                MainSettingsManager.SaveToCloud<Settings.Game.GameSettings>();
                MainSettingsManager.GameSettings!.gameModeInfos!.freeModeInfo!.Record = 12.34f;
                var self = LeaderBoardManager.Instance!;
                a.Until(() => !self.SelfPending && self.CurrentUserInfo.GetValue() == "12.34" && LeaderBoardManager.LastRank == 2 && !a.Client.HasPending, "the first computer's record ranked");
                // The key is read while the first device lives; it is what makes the second one
                // the same player.
                key = KeyOf(a);
            }

            // The second computer: the same player (the key given in its settings), nothing flown yet.
            Directory.CreateDirectory(Path.Combine(root, "b"));
            // The settings file has to be in place before the device is constructed, because the
            // services start inside its constructor.
            File.WriteAllText(Path.Combine(root, "b", GameServices.SETTINGS_FILE), "{\"accountKey\":\"" + key + "\"}");
            using (var b2 = new GameDevice(Path.Combine(root, "b"), server.Url))
            {
                b2.Until(() => CloudSaveUiController.Current?.autoSaveUiController.IsOpen == true, "the start-up dialog with the cloud copy");
                var dialog = CloudSaveUiController.Current!.autoSaveUiController;
                Assert.Equal("12", dialog.flightsCountText);
                dialog.OnLoadButtonClick();
                Assert.Equal(12, MainSettingsManager.GameSettings!.statistics!.FlightsCount);
                b2.Until(() => GpgsManager.IsConnected, "the second computer connected");
                // A better flight here.
                MainSettingsManager.GameSettings!.gameModeInfos!.freeModeInfo!.Record = 20f;
                var self = LeaderBoardManager.Instance!;
                b2.Until(() => !self.SelfPending && self.CurrentUserInfo.GetValue() == "20" && LeaderBoardManager.LastRank == 2 && !b2.Client.HasPending, "the second computer's record ranked");
                var board = LeaderBoardManager.Instance!;
                board.otherUserListType = RequestTypes.Top;
                board.UpdateData();
                b2.Until(() => board.OtherUsersInfo.Count == 2, "the board's top page");
                Assert.Equal(new[] { ("Ace", 1, 30f), (board.OtherUsersInfo[1].UserName, 2, 20f) },
                    board.OtherUsersInfo.Select(i => (i.UserName, i.Rank, i.Value)));
                // The expected list above takes the second name from the result itself, so this
                // check is what shows that the entry belongs to the player.
                Assert.True(board.OtherUsersInfo[1].IsSelf);
            }

            // Back on the first computer: the better record flown on the other one becomes its own.
            using (var a = new GameDevice(Path.Combine(root, "a"), server.Url))
            {
                // The first folder still holds 12.34, so reaching 20 shows that the record came
                // from the server.
                a.Until(() => LeaderBoardManager.LastRank == 2 && Math.Abs(MainSettingsManager.GameSettings!.gameModeInfos!.freeModeInfo!.Record - 20f) < 0.001f, "the first computer adopting the record");
            }
            using var check = server.Client(await server.TokenFor(key));
            var me = (await check.GetFromJsonAsync<BoardPage>("v1/board/me?count=1"))!.Entries.Single();
            Assert.Equal((2000L, 2), (me.Value, me.Rank));
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }

    [Fact]
    public async Task With_the_server_stopped_mid_flight_the_game_plays_on_and_catches_up_when_it_returns()
    {
        using var server = new LoopbackServer();
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            string key;
            using (var d = new GameDevice(dir, server.Url))
            {
                d.Until(() => File.Exists(d.AccountFile) && GpgsManager.IsConnected, "the sign-in");
                key = KeyOf(d);
                Game.Load.AirplaneLoadController.Airplane = Game.Airplane.Params.AirplaneType.BF109;
                d.Rt.Scenes.Register(1, "Game", Content.Scenes.FlightRangeScene.BuildWithHud);
                d.Rt.Scenes.LoadSceneAsync(1);
                d.Rt.RunFrames(10, 50);
                // The flight must be loaded before the server stops, so that the outage falls in
                // the middle of it.
                Assert.True(Game.Airplane.MainAirplaneControlHelper.IsLoaded);

                server.Stop();
                // In flight, with nobody answering: a record, an achievement, a save for the cloud.
                long frames = d.Rt.Clock.FrameCount;
                MainSettingsManager.GameSettings!.gameModeInfos!.freeModeInfo!.Record = 7.5f;
                AchievementsManager.Unlock(AchievementTypes.Swimmer);
                MainSettingsManager.GameSettings!.statistics!.FlightsCount = 4;
                MainSettingsManager.SaveToCloud<Settings.Game.GameSettings>();
                d.Rt.RunSeconds(5, 50);
                // Five seconds at 50 frames each make 250, so failing requests did not hold up the
                // game loop.
                Assert.Equal(frames + 250, d.Rt.Clock.FrameCount);
                Assert.NotNull(Game.Airplane.Controls.MainAirplaneController.Instance);
                d.Until(() => d.Client.HasPending && !d.Client.IsOnline, "the requests failing while the server is away");
                // Nothing is lost meanwhile: this computer's services hold it all.
                Assert.Contains("swimmer", File.ReadAllText(Path.Combine(dir, "services", "achievements.json")));
                // The record of 7.5 is stored in hundredths, as 750.
                Assert.Contains("750", File.ReadAllText(Path.Combine(dir, "services", "leaderboard.json")));

                server.Start();
                d.Until(() => !d.Client.HasPending, "the catch-up after the server came back", rounds: 600);
            }
            // The device is disposed by now, so these answers come from the server alone and prove
            // that the queued changes reached it.
            using var c = server.Client(await server.TokenFor(key));
            Assert.Equal(750, (await c.GetFromJsonAsync<BoardPage>("v1/board/me?count=1"))!.Entries.Single().Value);
            Assert.Contains("swimmer", (await c.GetFromJsonAsync<AchievementList>("v1/achievements"))!.Unlocked);
            var cloud = (await c.GetFromJsonAsync<CloudDocument>("v1/cloud"))!;
            Assert.Contains("\"_flightsCount\":4", cloud.Data, StringComparison.Ordinal);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}

/// <summary>
/// The game's managers are static and shared by the whole process, so this collection must not run
/// in parallel with others.
/// </summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameRuns;
