/*
 * Checks how cloud documents are ordered, stamped with a time and read. CompareTo decides which of
 * two saves is further on, by statistics first and mode progress second, and logs its steps.
 * BuildFromRemote looks at the version in the document: an older one is merged onto fresh
 * defaults, a current one is taken as it is. A document whose version can't be read fails with a
 * message that is also logged.
 */
using Quillorn.Engine;
using System.Numerics;
using Core;
using Newtonsoft.Json.Linq;
using Settings.Game.Models.Modes;
using CloudSettings = global::Settings.CloudSettings;
using EnemyTags = global::Game.Fight.EnemyTags;

namespace Quillorn.Game.Tests.Saves;

public class CloudSettingsTests : IDisposable
{
    private readonly SaveFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each row changes one field on both sides and then compares in both directions, so the order
    /// must turn round when the sides are swapped.
    /// </summary>
    [Theory]
    // field, local value, remote value, expected sign
    [InlineData("bombs", 5, 4, 1)]
    [InlineData("bombs", 4, 5, -1)]
    [InlineData("flights", 10, 11, -1)]
    [InlineData("distance", 100, 99, 1)]
    [InlineData("kills", 3, 2, 1)]
    [InlineData("checkpoint", 3, 7, -1)]
    [InlineData("missions", 4, 3, 1)]
    [InlineData("none", 0, 0, 0)]
    public void Saves_are_ordered_by_statistics_then_mode_progress(string field, int local, int remote, int expected)
    {
        var a = CloudSettings.New();
        var b = CloudSettings.New();
        // Writes the row's field and leaves the rest at its starting value. The row "none" matches
        // no case, so both documents stay equal. For "missions" the status is the same on both
        // sides and only the index differs.
        void Set(CloudSettings c, int v)
        {
            var st = c.GameSettings!.statistics!;
            var modes = c.GameSettings.gameModeInfos!;
            switch (field)
            {
                case "bombs": st._bombsDropped = v; break;
                case "flights": st._flightsCount = v; break;
                case "distance": st._totalDistance = v; break;
                case "kills": st._killEnemyCount![EnemyTags.Soldier] = v; break;
                case "checkpoint": modes.companyModeInfo!.checkpointNumber = v; break;
                case "missions": modes.freeModeInfo!._missionIndex = v; modes.freeModeInfo!._missionStatus = MissionStatusTypes.Active; break;
            }
        }
        Set(a, local);
        Set(b, remote);
        // Checkpoints are set against the statistics: for bombs 5 to 4 the local side gets
        // checkpoint 1 and the remote 21, yet the result must still be 1.
        if (field is "bombs" or "flights" or "distance" or "kills")
        {
            // Statistics decide even when the mode progress points the other way.
            a.GameSettings!.gameModeInfos!.companyModeInfo!.checkpointNumber = expected > 0 ? 1 : 21;
            b.GameSettings!.gameModeInfos!.companyModeInfo!.checkpointNumber = expected > 0 ? 21 : 1;
        }
        Assert.Equal(expected, Math.Sign(a.CompareTo(b)));
        Assert.Equal(-expected, Math.Sign(b.CompareTo(a)));
        // Having a document ranks above having none.
        Assert.Equal(1, a.CompareTo(null));
    }

    [Fact]
    public void Compare_logs_the_deciding_step()
    {
        var a = CloudSettings.New();
        var b = CloudSettings.New();
        // The argument counts as the remote side, so one bomb here against none there gives
        // RemoteLess. Giving both one bomb removes the only difference.
        a.GameSettings!.statistics!._bombsDropped = 1;
        a.CompareTo(b);
        Assert.Contains("Statistics[4]: Compare result RemoteLess", _f.Logs);
        Assert.Contains("Compare statistic result: 'RemoteLess'", _f.Logs);
        b.GameSettings!.statistics!._bombsDropped = 1;
        a.CompareTo(b);
        Assert.Contains("Final compare result: 'Equals'", _f.Logs);
    }

    [Fact]
    public void Time_stamp_is_a_binary_utc_date()
    {
        var now = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // The clock must be fixed before New is called, because New takes the time stamp.
        SystemTime.UtcNow = () => now;
        var doc = CloudSettings.New();
        // The layout is that of DateTime.ToBinary: the top two bits hold the kind, where 1 is UTC,
        // and the lower 62 bits hold the ticks. Masking with 3L << 62 keeps the kind, and the next
        // mask keeps the ticks.
        Assert.Equal(1L << 62, doc.DateSave & (3L << 62));
        Assert.Equal(now.Ticks, doc.DateSave & ((1L << 62) - 1));
        Assert.Equal(109, doc.VersionSettings!.Id);
    }

    [Fact]
    public void An_old_remote_document_is_merged_onto_fresh_defaults()
    {
        var old = DataManager.ToTree(CloudSettings.New());
        // Version 100 is below the current 109 and so starts the merge. Money of 250 must survive
        // it, while the removed achievements and music volume must come from the defaults.
        old.SelectToken("VersionSettings.Id")!.Replace(100);
        old.SelectToken("GameSettings.playerInfo._money")!.Replace(250);
        ((JObject)old["GameSettings"]!).Remove("achievementsInfo");
        ((JObject)old["AudioSettings"]!).Remove("musicVolume");

        var doc = CloudSettings.BuildFromRemote(old);

        Assert.Equal(109, doc.VersionSettings!.Id);
        Assert.Equal(250, doc.GameSettings!.playerInfo!.Money);
        Assert.NotEmpty(doc.GameSettings!.achievementsInfo!.GetCollection());
        Assert.Equal(1f, doc.AudioSettings!.musicVolume);
        Assert.Same(doc, CloudSettings.LastLoaded);
    }

    /// <summary>
    /// At the current version nothing is filled in, so a removed member stays null; compare the
    /// merge above.
    /// </summary>
    [Fact]
    public void A_current_remote_document_is_read_as_it_stands()
    {
        var tree = DataManager.ToTree(CloudSettings.New());
        ((JObject)tree["GameSettings"]!).Remove("achievementsInfo");
        Assert.Null(CloudSettings.BuildFromRemote(tree).GameSettings!.achievementsInfo);
    }

    /// <summary>
    /// A missing version and one that is not a number fail in the same way; for the missing one a
    /// fixed phrase takes the value's place in the message.
    /// </summary>
    [Theory]
    [InlineData("{\"GameSettings\":{}}", "Unable to cast Version value \"NO KEY AT JSON\" to Int32")]
    [InlineData("{\"VersionSettings\":{\"Id\":\"x\"}}", "Unable to cast Version value \"x\" to Int32")]
    public void A_document_without_a_readable_version_fails(string json, string message)
    {
        var ex = Assert.Throws<InvalidCastException>(() => global::Settings.Extensions.GetSettingsVersion(JObject.Parse(json)));
        Assert.Equal(message, ex.Message);
        Assert.Contains(message, _f.Logs);
    }
}
