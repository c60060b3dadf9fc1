/*
 * Assigns checkpoint numbers to the campaign settings and checks which airplane, modes and
 * milestone events that opens. The constructor puts a Store around a fresh GameSettings into the
 * static SavedRoot.Store, so code that goes through SavedRoot sees the same object the tests
 * change, and Dispose puts the former store back.
 */
using Data.Settings;
using Settings;
using Settings.Game.Models.Airplane;
using GameSettings = Settings.Game.GameSettings;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Saves;

/// <summary>What reaching a campaign checkpoint opens, through the one progression service the models call.</summary>
public sealed class ProgressionTests : IDisposable
{
    private sealed class Store(GameSettings game) : ISavedRootStore
    {
        /// <summary>
        /// Counts every call whatever T is, so a test compares it before and after an assignment
        /// instead of expecting an exact number.
        /// </summary>
        public int Changes;
        public void Changed<T>() where T : class => Changes++;
        public GameSettings? Game => game;
        public AirplaneComponentsSettings DefaultAirplanes => AirplaneComponentsSettings.Default;
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was in
    /// place before the test's own replaces it.
    /// </summary>
    private readonly ISavedRootStore? _before = SavedRoot.Store;
    private readonly GameSettings _game = GameSettings.New();
    private readonly Store _store;

    public ProgressionTests()
    {
        _store = new Store(_game);
        SavedRoot.Store = _store;
    }

    public void Dispose() => SavedRoot.Store = _before;

    // Each level brings the next airplane; the last checkpoint opens free mode, the constructor and level selection.
    [Theory]
    [InlineData(2, AirplaneType.SPAD_S7, false)]
    [InlineData(4, AirplaneType.IL_2, false)]
    [InlineData(7, AirplaneType.BF109, false)]
    [InlineData(13, AirplaneType.JU88, false)]
    [InlineData(19, AirplaneType.B29, false)]
    [InlineData(21, AirplaneType.B29, true)]
    public void A_checkpoint_opens_its_levels_airplane_and_the_last_one_the_other_modes(int checkpoint, AirplaneType newest, bool modesOpen)
    {
        var campaign = _game.gameModeInfos!.companyModeInfo!;
        var modes = _game.gameModeInfos!;
        int changes = _store.Changes;
        // Each case starts from a new game and jumps straight to its checkpoint, so what opens may
        // not depend on stepping through the earlier ones.
        campaign.CheckpointNumber = checkpoint;
        Assert.Equal(newest, AirplaneInfo.MaxAvailable);
        Assert.True(campaign.IsTutorialCompleted);
        Assert.Equal(modesOpen, modes.freeModeInfo!.IsAvailable);
        Assert.Equal(modesOpen, modes.constructorModeInfo!.IsAvailable);
        Assert.Equal(modesOpen, campaign.IsLevelSelectionAvailable);
        Assert.True(_store.Changes > changes, "the game root should be marked changed");
    }

    [Fact]
    public void Leaving_a_level_and_finishing_the_tutorial_are_milestones_once()
    {
        var campaign = _game.gameModeInfos!.companyModeInfo!;
        var events = _game.firstRunInfo!.firebaseEventsInfo!;
        campaign.TutorialCheckpointNumber = 1;
        Assert.True(events.IsRegistered("complete_tutorial"));
        campaign.CheckpointNumber = 3;
        // Level 1 counts as left on reaching checkpoint 4, so 3 is the last number that must leave
        // the event unregistered.
        Assert.False(events.IsRegistered("complete_level_1"));
        campaign.CheckpointNumber = 4;
        Assert.True(events.IsRegistered("complete_level_1"));
    }
}
