/*
 * Checks that type tags in saved JSON can create only the classes meant for saved data.
 * ForeignTags lists the tags to refuse, and GameTextWithAchievementTag plants one in otherwise
 * valid game settings. That text then goes through a direct read, a cloud document and a normal
 * start-up. Two classes count their own constructions, which shows that a refusal came before the
 * object was built and not after. The counters are static, so a test sets them to zero before it
 * reads them.
 */
using Quillorn.Engine;
using System.Numerics;
using Common.Exceptions;
using Core;
using Managers;
using Newtonsoft.Json.Linq;
using GameSettings = global::Settings.Game.GameSettings;
using VersionSettings = global::Settings.Version.VersionSettings;
using CloudSettings = global::Settings.CloudSettings;

namespace Quillorn.Game.Tests.Saves;

/// <summary>Counts its creations, so a test can tell a refused tag from one that built the object.</summary>
public class TagCanary
{
    /// <summary>
    /// Shared by the whole test run. It stays reliable because xUnit runs the tests of one class
    /// one after another.
    /// </summary>
    public static int Created;
    public TagCanary() => Created++;
}

/// <summary>
/// A saved class's subclass from outside the game. It fits where an achievement is expected, so only
/// the binder stands between a tag naming it and its creation.
/// </summary>
public class CanaryAchievement : Settings.Game.Models.Achievements.FlatAchievement
{
    public static int Created;
    public CanaryAchievement() => Created++;
}

public class TypeSafetyTests : IDisposable
{
    private readonly SaveFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each row fails for its own reason, so a looser rule, such as matching on the class name
    /// alone, lets at least one through. In the last row the outer type is an ordinary list and the
    /// foreign class sits in its type argument, so the arguments have to be checked too.
    /// </summary>
    public static TheoryData<string> ForeignTags => new()
    {
        "System.IO.FileInfo, System.Private.CoreLib",                              // a framework type
        "Quillorn.Game.Tests.Saves.TagCanary, Quillorn.Game.Tests",                  // another assembly's type
        "Quillorn.Game.Tests.Saves.CanaryAchievement, Quillorn.Game.Tests",          // a subclass of a saved class, from another assembly
        "Quillorn.Engine.GameObject, Quillorn.Engine",                               // the engine's
        "Managers.MainSettingsManager, Quillorn.Game",                              // a game type that is not saved data
        "Data.Settings.AirplaneComponentsSettings, Quillorn.Game",
        "Settings.Game.Models.Achievements.FlatAchievement, Quillorn.Game.Tests",   // right name, wrong module
        "System.Collections.Generic.List`1[[Quillorn.Game.Tests.Saves.TagCanary, Quillorn.Game.Tests]], mscorlib",
    };

    /// <summary>
    /// Starts from fresh settings and changes one tag, that of the first achievement, so the tag is
    /// the sole reason for a refusal.
    /// </summary>
    private static string GameTextWithAchievementTag(string tag)
    {
        var tree = DataManager.ToTree(GameSettings.New());
        var first = (JObject)tree.SelectToken("achievementsInfo._achievements[0]")!;
        first["$type"] = tag;
        return tree.ToString();
    }

    [Theory]
    [MemberData(nameof(ForeignTags))]
    public void A_stored_tag_outside_the_saved_classes_is_refused_without_creating_it(string tag)
    {
        TagCanary.Created = CanaryAchievement.Created = 0;
        var ex = Assert.Throws<JsonExtendedException>(() => DataManager.FromJson<GameSettings>(GameTextWithAchievementTag(tag)));
        Assert.Equal(JsonOperation.Deserialize, ex.Operation);
        // The message names the root being read, not the nested achievement that carried the tag.
        Assert.Contains("[GameSettings]", ex.Message);
        Assert.Equal(0, TagCanary.Created);
        Assert.Equal(0, CanaryAchievement.Created);
    }

    [Theory]
    [MemberData(nameof(ForeignTags))]
    public void A_cloud_document_naming_a_foreign_class_is_refused(string tag)
    {
        TagCanary.Created = CanaryAchievement.Created = 0;
        var doc = DataManager.ToTree(CloudSettings.New());
        doc["GameSettings"] = JObject.Parse(GameTextWithAchievementTag(tag));
        Assert.Throws<JsonExtendedException>(() => CloudSettings.BuildFromRemote(doc));
        // A version below the current one marks the document as an old format. The second call
        // shows that this way in refuses the tag as well.
        doc.SelectToken("VersionSettings.Id")!.Replace(100);
        Assert.Throws<JsonExtendedException>(() => CloudSettings.BuildFromRemote(doc));
        Assert.Equal(0, TagCanary.Created);
        Assert.Equal(0, CanaryAchievement.Created);
        // A refused document must not be left behind as the last one loaded.
        Assert.Null(CloudSettings.LastLoaded);
    }

    [Fact]
    public void A_root_tag_of_the_wrong_saved_class_is_refused()
    {
        // VersionSettings is itself a saved class, so its tag is acceptable in general. It is
        // refused here because the caller asked for GameSettings.
        _f.Store(MainSettingsManager.DEFAULT_SETTINGS_KEY, DataManager.ConvertToJson(VersionSettings.New));
        Assert.Throws<JsonExtendedException>(() => DataManager.Load<GameSettings>(MainSettingsManager.DEFAULT_SETTINGS_KEY));
    }

    [Fact]
    public void A_foreign_tag_at_start_up_is_recovered_from()
    {
        TagCanary.Created = 0;
        // The current version is stored so that the game root is read as it stands, without the
        // merge for old formats.
        _f.Store(MainSettingsManager.DEFAULT_VERSION_KEY, DataManager.ConvertToJson(VersionSettings.New));
        _f.Store(MainSettingsManager.DEFAULT_SETTINGS_KEY, GameTextWithAchievementTag("Quillorn.Game.Tests.Saves.TagCanary, Quillorn.Game.Tests"));
        _f.Start();
        Assert.Equal(0, TagCanary.Created);
        Assert.NotNull(MainSettingsManager.RecoveryNotice);
        // Recovery has to leave complete settings behind, not a root with a gap where the refused
        // part was.
        Assert.NotNull(MainSettingsManager.GameSettings!.achievementsInfo);
    }
}
