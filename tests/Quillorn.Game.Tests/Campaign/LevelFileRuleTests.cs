/*
 * Takes one small level text that parses, swaps a single fragment for a bad value, and checks how
 * LevelFile.Parse refuses the result. The sample and the table of swaps depend on each other: a
 * row works only while its search text stands in the sample exactly as written, spacing included.
 * One test proves the untouched sample parses, so a refusal in the other can be put down to the
 * swap.
 */
using Game.Levels;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>
/// The level files are checked like the airplanes: every number finite, sizes and positions within
/// their ranges and the level, looks that exist; each refusal names the file, the entry and the member.
/// </summary>
public class LevelFileRuleTests
{
    /// <summary>A small sound level: two aerodromes, a hill, a lake, a trigger, a region.</summary>
    private const string Sound = """
        {"section":1,"startX":-600,"endX":3000,
         "aerodromes":[{"point":1,"x":0},{"point":2,"x":2000}],
         "hills":[{"x":1000,"width":300,"height":40}],
         "water":[{"from":1300,"to":1400,"depth":6}],
         "triggers":[{"x":700,"text":"tutorial.climb"}],
         "regions":[{"from":1500,"name":"r","look":{"timeOfDay":"dusk"}}]}
        """;

    /// <summary>
    /// Each row holds the text to find, its replacement and a part of the expected message. The
    /// ranges follow from the sample: it runs from -600 to 3000, so a hill 90000 wide exceeds its
    /// length of 3600, and a trigger at -9000 lies before its start. Rows that find "section":1,
    /// keep it and add a member the sample lacks at the top level.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "\"depth\":6", "\"depth\":1e400", "water[0]: depth: must be a finite number" },
        { "\"depth\":6", "\"depth\":NaN", "water[0]: depth: must be a finite number within ±1000000, got NaN" },
        { "\"depth\":6", "\"depth\":1e308", "water[0]: depth: must be a finite number within ±1000000, got 1E+308" },
        { "\"depth\":6", "\"depth\":500", "water[0]: depth: must lie above 0 and at most 60" },
        { "\"x\":1000,", "\"x\":1e400,", "hills[0]: x: must be a finite number" },
        { "\"x\":1000,", "\"x\":900000,", "hills[0]: x: lies outside the level" },
        { "\"height\":40", "\"height\":-20", "hills[0]: height: must lie above 0 and at most 400" },
        { "\"height\":40", "\"height\":5000", "hills[0]: height: must lie above 0" },
        { "\"width\":300", "\"width\":90000", "hills[0]: width: must be at most the level's length" },
        { "\"to\":1400", "\"to\":99999", "water[0]: to: lies outside the level" },
        { "\"x\":700,", "\"x\":-9000,", "triggers[0]: x: lies outside the level" },
        { "\"from\":1500", "\"from\":5000", "regions[0]: from: lies outside the level" },
        { "\"timeOfDay\":\"dusk\"", "\"timeOfDay\":\"teatime\"", "regions[0]: look.timeOfDay: 'teatime' is not one of morning, day, evening, dusk, night" },
        { "\"section\":1,", "\"section\":1,\"look\":{\"season\":\"monsoon\"},", "look: season: 'monsoon' is not one of summer, autumn, winter, spring" },
        { "\"section\":1,", "\"section\":1,\"look\":{\"timeOfDay\":\"noon\"},", "look: timeOfDay: 'noon' is not one of" },
        { "\"endX\":3000", "\"endX\":900000", "level: endX: a level is at most 200000 units long" },
        { "\"endX\":3000", "\"endX\":1e39", "level: endX: must be a finite number" },
        { "\"section\":1,", "\"section\":1,\"treeDensity\":5,", "level: treeDensity: must lie between 0 and 0.2" },
    };

    [Fact]
    public void The_sound_sample_reads() => Assert.Equal(2, LevelFile.Parse("levels/x.json", Sound).aerodromes.Count);

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_number_out_of_range_or_a_look_that_does_not_exist_is_refused_naming_the_member(string find, string replace, string expected)
    {
        // Replace returns the text unchanged when nothing matches, so without this check a stale
        // row would fail only later, as a missing exception.
        Assert.Contains(find, Sound);
        var json = Sound.Replace(find, replace, StringComparison.Ordinal);
        // Throws accepts this exact exception type only, so a parser or conversion exception that
        // escapes unwrapped fails the row.
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse("levels/x.json", json));
        // The path goes in without the assets/ folder, and the message must put it in front.
        Assert.StartsWith("assets/levels/x.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
        // Values such as NaN and 1e400 must be reported against their member, not as a syntax
        // error of the whole file.
        Assert.DoesNotContain("not valid JSON", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }
}
