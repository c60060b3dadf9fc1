/*
 * Checks campaign rules without booting a flight: which section a checkpoint belongs to, when
 * level pieces load and go, how hard an impact counts, what distance pays, how level files are
 * read and which launch flags are refused. Most tests hand plain numbers or text to a static
 * method or a small data object and compare the result, so a failing row points straight at one
 * rule. The level file test is the exception, since it reads the game's real assets through a
 * cache that it clears first.
 */
using Data.Money;
using Game.Fight.AfterEffect;
using Game.Levels;
using Game.Load;
using Quillorn.Launch;
using Xunit;

namespace Quillorn.Game.Tests.Campaign;

public class CampaignRulesTests
{
    /// <summary>
    /// The checkpoint where each section ends, by section index. Eight entries give sections 0 to
    /// 7, and a section starts at the number that ends the one before it, so the order must stay
    /// ascending.
    /// </summary>
    private static readonly int[] EndNums = [1, 4, 7, 10, 13, 16, 19, 22];

    /// <summary>
    /// The section is the first one whose end number is above the checkpoint. For 3 that is 4, at
    /// index 1; for 4 it is 7, at index 2. From 22 on no end number is higher, and the index is
    /// held at 7.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)] // the tutorial's start
    [InlineData(0, 0)] // the tutorial's repair point
    [InlineData(1, 1)] // a checkpoint equal to an end number belongs to the next section
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(19, 7)]
    [InlineData(21, 7)]
    [InlineData(22, 7)] // at or past every end number: the last section
    [InlineData(99, 7)]
    public void The_start_checkpoint_chooses_the_section(int checkpoint, int section) =>
        Assert.Equal(section, LevelLoadController.SectionFor(EndNums, EndNums.Length, checkpoint));

    /// <summary>
    /// The window reaches 300 out from an edge, on the side the airplane comes from for loading and
    /// on the far side for removal. Flying right, loading covers 700 to 1000 with both ends
    /// included, and 1600 lies in the removal stretch beyond 1500.
    /// </summary>
    [Theory]
    // piece from 1000 to 1500, window 300: flying right it loads on the approach to 1000 and goes just past 1500
    [InlineData(650f, true, false, false)]
    [InlineData(700f, true, true, false)]
    [InlineData(1000f, true, true, false)]
    [InlineData(1200f, true, false, false)]
    [InlineData(1600f, true, false, true)]
    [InlineData(1900f, true, false, false)] // jumped beyond the window: nothing fires
    // flying left the edges swap: it loads near 1500 coming from the right and goes just past 1000
    [InlineData(1700f, false, true, false)]
    [InlineData(1850f, false, false, false)]
    [InlineData(900f, false, false, true)]
    [InlineData(650f, false, false, false)]
    public void Streaming_windows_follow_the_direction_of_flight(float x, bool forward, bool load, bool remove)
    {
        var d = new LoadData { x_load = 1000f, x_remove = 1500f, x_delta = 300f };
        Assert.Equal(load, d.needLoad(x, forward));
        Assert.Equal(remove, d.needRemove(x, forward));
    }

    /// <summary>
    /// The expected values fit multiplier × (sqrRelative − sqrAfter) / (1 + friction). In the last
    /// row 225 − 220 = 5, and 5 / 1.6 = 3.125.
    /// </summary>
    [Theory]
    // the measure is the squared speed the contact took away, scaled by the difficulty, eased by friction
    [InlineData(1.0f, 900f, 100f, 0f, 800f)]
    [InlineData(0.2f, 900f, 100f, 0f, 160f)] // easy: one fifth
    [InlineData(1.0f, 900f, 100f, 1f, 400f)]
    [InlineData(1.0f, 225f, 220f, 0.6f, 3.125f)] // a gentle touchdown loses almost nothing
    public void Impact_measure(float multiplier, float sqrRelative, float sqrAfter, float friction, float expected) =>
        Assert.Equal(expected, AE_OnCollideWithObjects.ImpactMeasure(multiplier, sqrRelative, sqrAfter, friction), 3);

    [Fact]
    public void A_crash_on_normal_is_only_a_hard_landing_on_easy()
    {
        // Normal keeps the full 350 and easy takes a fifth of it, 70, so this holds only while
        // CrashImpact lies above 70 and not above 350.
        float e = 350f; // lost squared speed of a steep arrival, on a ground of friction 0
        Assert.True(AE_OnCollideWithObjects.ImpactMeasure(1f, e, 0f, 0f) >= Content.Airplanes.CrashEffects.CrashImpact);
        float easy = AE_OnCollideWithObjects.ImpactMeasure(0.2f, e, 0f, 0f);
        Assert.True(easy < Content.Airplanes.CrashEffects.CrashImpact);
    }

    [Fact]
    public void Distance_money_is_whole_money_per_kilometre()
    {
        var m = new CompanyMoneyMultiplier();
        m.DistanceMultipliers[0] = 2f;
        // A rate of 2 that pays 100 means 55000 world units must scale to about 50 km.
        Assert.Equal(100, m.GetDistanceMoney(0, 55000f * global::Game.Params.DISTANCE_SCALER));
        Assert.Equal("100$", global::Game.UI.EndPanels.CompanyEndPanel.ToMoneyString(100));
        Assert.Equal("--", global::Game.UI.EndPanels.CompanyEndPanel.ToDistanceString(0.09f, 1));
    }

    [Fact]
    public void Every_level_file_of_the_game_reads_and_every_section_has_its_checkpoints()
    {
        // Levels parsed earlier in the same process would otherwise be handed back without reading
        // the files.
        LevelFile.ClearCache();
        var levels = LevelFile.LoadAll(Quillorn.Engine.Platform.DataFolders.FindAssets());
        Assert.Equal(8, levels.Count);
        Assert.Equal([-1, 1], levels[0].aerodromes.Select(a => a.point));
        // Section s holds points 3s − 2 to 3s + 1: section 1 has 1 to 4, section 2 has 4 to 7 and
        // section 7 has 19 to 22. Neighbours share an aerodrome, which agrees with EndNums.
        for (int s = 1; s <= 7; s++)
            Assert.Equal(Enumerable.Range(3 * s - 2, 4), levels[s].aerodromes.Select(a => a.point));
        // harder along the campaign: the legs grow
        for (int s = 2; s <= 7; s++)
            Assert.True(levels[s].aerodromes[1].x > levels[s - 1].aerodromes[1].x);
    }

    /// <summary>
    /// Pairs of a level with one fault and the text its error must contain. Keep the rest of a row
    /// valid, or another check may speak first. The lake row shows that the ban reaches past the
    /// shore: the water ends at 760 and a target at 765 is still refused.
    /// </summary>
    public static TheoryData<string, string> BrokenLevels => new()
    {
        { "{", "not valid JSON" },
        { """{"section":1,"aerodromes":[{"point":1,"x":0}]}""", "aerodromes: -: a level needs at least two aerodromes" },
        { """{"section":1,"aerodromes":[{"point":1,"x":0},{"point":2,"x":1000}],"hills":[{"x":100,"width":300}]}""", "hills[0]: x: a hill may not reach onto a runway" },
        { """{"section":1,"look":{"grass":"green"},"aerodromes":[{"point":1,"x":0},{"point":2,"x":1000}]}""", "look: grass: 'green' is not a colour" },
        { """{"section":1,"aerodromes":[{"point":1,"x":0},{"point":2,"x":1000}],"targets":[{"x":700}]}""", "targets[0]: kind: missing" },
        { """{"section":1,"aerodromes":[{"point":1,"x":0},{"point":2,"x":1000}],"targets":[{"x":200,"kind":"soldier"}]}""", "targets[0]: x: a target may not stand on a runway" },
        { """{"section":1,"aerodromes":[{"point":1,"x":0},{"point":2,"x":1000}],"water":[{"from":700,"to":760}],"targets":[{"x":765,"kind":"soldier"}]}""", "targets[0]: x: a target may not stand in a lake" },
        { """{"section":1,"aerodromes":[{"point":1,"x":0},{"point":2,"x":1000}],"targets":[{"x":700,"kind":"soldier","armor":5}]}""", "level: targets[0].armor:" },
        { """{"section":1,"wings":3,"aerodromes":[{"point":1,"x":0},{"point":2,"x":1000}]}""", "level: wings:" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_level_file_stops_with_one_line_naming_file_entry_and_field(string json, string expected)
    {
        // An endX of 3000 is put in after the section number, so the rows need not carry it; the
        // lone brace has no section and stays as it is. The path goes in without its assets/
        // prefix, and the message must come out with it.
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse("levels/x.json", json.Replace("\"x\":0}", "\"x\":0}").Replace("{\"section\":1,", "{\"section\":1,\"endX\":3000,")));
        Assert.StartsWith("assets/levels/x.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    /// <summary>
    /// The end of the campaign, 22, is refused as a start because no leg leads on from it.
    /// </summary>
    [Theory]
    [InlineData("--checkpoint 3", "--checkpoint needs --mode company")]
    [InlineData("--mode tutorial --checkpoint 3", "--checkpoint needs --mode company")]
    [InlineData("--mode company --checkpoint 22", "--checkpoint needs a checkpoint number from 1 to 21")]
    [InlineData("--mode sky", "--mode needs a mode")]
    [InlineData("--autopilot", "--autopilot needs --mode")]
    [InlineData("--shop auto", "--shop needs --mode: the scripted player shops before that flight")]
    [InlineData("--mode company --shop all", "--shop takes auto (the scripted player shops), not 'all'")]
    [InlineData("--airplane IL_2", "--airplane needs --mode")]
    [InlineData("--mode airfight --pilot novice", "--pilot needs --mode airfight --autopilot")]
    [InlineData("--mode company --autopilot --pilot novice", "--pilot needs --mode airfight --autopilot")]
    [InlineData("--mode airfight --autopilot --pilot ace", "--pilot needs a pilot (novice), got 'ace'")]
    [InlineData("--fly IL_2 --mode company", "--fly and --mode cannot be used together")]
    [InlineData("--mode company --autopilot --stick 10", "--autopilot flies by itself")]
    [InlineData("--mode company --scene 2", "--mode flies in the flight scene")]
    public void Mode_flags_that_cannot_work_are_refused_with_one_line(string line, string expected)
    {
        // Splitting at spaces turns each word into one argument, so a row can't hold a value that
        // contains a space.
        var ex = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(line.Split(' ')));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_mode_flight_opens_the_flight_scene()
    {
        var o = LaunchOptions.Parse(["--mode", "company", "--checkpoint", "5", "--airplane", "bf109", "--autopilot", "--report", "r.json"]);
        // No --scene is given, so the scene number has to follow from --mode. The airplane's name
        // is matched without regard to case.
        Assert.Equal(1, o.StartScene);
        Assert.Equal(5, o.Checkpoint);
        Assert.Equal(global::Game.Airplane.Params.AirplaneType.BF109, o.Airplane);
        Assert.True(o.Autopilot);
        Assert.Null(o.Pilot);
        Assert.Equal("novice", LaunchOptions.Parse(["--mode", "airfight", "--autopilot", "--pilot", "novice"]).Pilot);
    }
}
