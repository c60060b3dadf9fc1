/*
 * Checks how LoadWindowController pages through the story before a flight, with LoadingWindowInfo
 * as the record of what was shown. The paging rules run on a small book from Book: Flight walks
 * the pages of one flight and Say turns them into a short text to compare. The last two tests read
 * the shipped story instead. The record outlives a flight, so the order of Flight calls on one
 * info matters. Checkpoints count from 1 and windows from 0, so checkpoint 6 owns window 5.
 */
using Content.Story;
using Menu.Loading;
using Settings.Game.Models.Modes;

namespace Quillorn.Game.Tests.Menus;

public class LoadingWindowTests
{
    private static LocalText T(string s) => new() { En = s, Ru = s };

    /// <summary>Story windows 0…20 with <paramref name="pages"/> pages each and three tips.</summary>
    private static StoryBook Book(int pages = 2) => new()
    {
        TutorialTitle = T("school"),
        Tutorial = T("tutorial page"),
        Windows = Enumerable.Range(0, 21).Select(i => new StoryWindow
        {
            Index = i,
            Title = T("week " + (i + 1)),
            Pages = Enumerable.Range(0, pages).Select(p => T($"w{i}p{p}")).ToArray(),
        }).ToArray(),
        Tips = [T("tip 0"), T("tip 1"), T("tip 2")],
    };

    /// <summary>
    /// Gathers the pages of one flight by calling Next until it returns false. This moves the
    /// record on, so a second call for the same checkpoint can give other pages; Current stays on
    /// the last page.
    /// </summary>
    private static List<LoadWindowController.Page> Flight(LoadWindowController c, int checkpoint)
    {
        c.ShowStory(checkpoint);
        // ShowStory already stands on the first page, so it is taken before Next; without this a
        // one-page flight would come out empty.
        var pages = new List<LoadWindowController.Page> { c.Current };
        while (c.Next()) pages.Add(c.Current);
        return pages;
    }

    private static string Say(IEnumerable<LoadWindowController.Page> pages) =>
        string.Join(" ", pages.Select(p => p.Tip >= 0 ? "tip" : $"{p.Window}/{p.PageIndex}"));

    [Fact]
    public void Each_story_page_shows_once_then_the_flight_gets_a_tip()
    {
        var info = LoadingWindowInfo.New();
        var c = new LoadWindowController(Book(), info, _ => 1);
        Assert.Equal("0/0", Say(Flight(c, 1)));
        // The record holds the index of the last page shown: 0 means the first of the two pages
        // was seen.
        Assert.Equal(0, info.GetShownWindowsCountCollection(0));
        Assert.Equal("0/1", Say(Flight(c, 1)));        // the second flight from checkpoint 1: the second page
        Assert.Equal(0, info.LastShownWindow);
        Assert.Equal("tip", Say(Flight(c, 1)));        // nothing new: a tip
        Assert.Equal(1, c.Current.Tip);
    }

    [Theory]
    // Skipped past: the unseen pages of the windows in between come first, in order, then the flight's own.
    [InlineData(2, 6, "3/0 3/1 4/0 4/1 5/0")]
    // Window 0 seen only in part, the next flight catches its second page up.
    [InlineData(-1, 2, "0/1 1/0")]
    // Flying an earlier checkpoint again shows a tip, and never moves the story back.
    [InlineData(9, 4, "tip")]
    public void Pages_of_skipped_checkpoints_are_caught_up_before_the_flight(int completedUpTo, int checkpoint, string expected)
    {
        var info = LoadingWindowInfo.New();
        if (completedUpTo >= 0)
        {
            // Index 1 is the last page of a two-page window, so these windows count as complete.
            for (int i = 0; i <= completedUpTo; i++) info.SetShownWindowsCountCollection(i, 1);
            info.LastShownWindow = completedUpTo;
        }
        else info.SetShownWindowsCountCollection(0, 0);
        var c = new LoadWindowController(Book(), info, _ => 0);
        Assert.Equal(expected, Say(Flight(c, checkpoint)));
        // After window 9, flying checkpoint 4 must leave 9 here; Max turns the starting -1 into 0.
        Assert.True(info.LastShownWindow >= Math.Max(0, completedUpTo));
        // Every page once: the same flight again has nothing new before its own window's next page.
        Assert.DoesNotContain("3/0", Say(Flight(c, checkpoint)));
    }

    [Fact]
    public void The_last_checkpoint_has_a_story_of_its_own_and_one_page_windows_complete_at_once()
    {
        var info = LoadingWindowInfo.New();
        // With one page to a window, index 0 is already the last, so windows 0 to 19 are complete.
        for (int i = 0; i < 20; i++) info.SetShownWindowsCountCollection(i, 0);
        info.LastShownWindow = 19;
        var c = new LoadWindowController(Book(pages: 1), info, _ => 0);
        Assert.Equal("20/0", Say(Flight(c, 21)));
        Assert.Equal(20, info.LastShownWindow);
    }

    [Fact]
    public void The_tutorial_shows_its_page_and_changes_no_story_progress()
    {
        var info = LoadingWindowInfo.New();
        var c = new LoadWindowController(Book(), info, _ => 0);
        c.ShowTutorial();
        Assert.True(c.Current.Tutorial);
        Assert.False(c.HasNext);
        // -1 stands for a window with no page shown yet.
        Assert.All(Enumerable.Range(0, 21), i => Assert.Equal(-1, info.GetShownWindowsCountCollection(i)));
        c.ShowRandom();
        Assert.True(c.Current.Tip >= 0);
    }

    [Theory]
    [InlineData("airdefence")]
    [InlineData("free")]
    [InlineData("constructor")]
    public void A_tip_page_is_one_for_the_flight_ahead(string mode)
    {
        var book = Content.GameContent.Current.Story;
        // The remainder keeps the pick within the n tips on offer, so the picks wrap round when
        // fewer than twenty fit.
        for (int pick = 0; pick < 20; pick++)
        {
            var c = new LoadWindowController(book, LoadingWindowInfo.New(), n => pick % n, t => t.Fits(mode));
            c.ShowRandom();
            Assert.True(book.Tips[c.Current.Tip].Fits(mode), $"tip {c.Current.Tip} before {mode}");
        }
        // The loop would also pass on tips that fit several modes, so this asks for one meant for
        // this mode alone.
        Assert.Contains(book.Tips, t => t.Modes.Length == 1 && t.Modes[0] == mode);
    }

    [Fact]
    public void The_shipped_story_has_every_window_the_tips_and_both_languages()
    {
        var book = Content.GameContent.Current.Story;
        // Sorted first, so the order in the book is free, but a gap or a repeated index fails.
        Assert.Equal(Enumerable.Range(0, 21), book.Windows.Select(w => w.Index).Order());
        Assert.True(book.Tips.Length >= 12);
        foreach (var t in book.Windows.SelectMany(w => w.Pages.Append(w.Title)).Concat(book.Tips))
            Assert.NotEqual(t.En, t.Ru);
        Assert.Equal(21, Content.GameContent.Current.Map.Weeks.Length);
    }
}
