/*
 * Pins down the contract of the static EventManager: handlers run in the order they were added,
 * duplicates count separately, and an exception from a handler ends the raise and reaches the
 * raiser. While an event is being raised its own handler list is locked, but the lists of other
 * events can still change. The handlers A and B write their names to _calls, so the joined string
 * shows who ran and in what order. Because the bus is shared by the whole process, it is reset
 * before and after each test.
 */
using Quillorn.Engine;
using Frame;

namespace Quillorn.Game.Tests.Frame;

public sealed class EventManagerTests : IDisposable
{
    private readonly List<string> _calls = new();

    public EventManagerTests() => EventManager.ResetForTests();

    public void Dispose() => EventManager.ResetForTests();

    private void A(object[] args) => _calls.Add("A");
    private void B(object[] args) => _calls.Add("B");

    [Fact]
    public void AddedTwiceRunsTwiceAndOneRemovalLeavesOne()
    {
        EventManager.AddHandler(EventType.GameEnd, A);
        EventManager.AddHandler(EventType.GameEnd, B);
        EventManager.AddHandler(EventType.GameEnd, A);
        EventManager.RaiseEvent(EventType.GameEnd);
        Assert.Equal("A B A", string.Join(' ', _calls));

        _calls.Clear();
        EventManager.RemoveHandler(EventType.GameEnd, A); // a new delegate of the same method counts as equal
        EventManager.RaiseEvent(EventType.GameEnd);
        Assert.Equal("B A", string.Join(' ', _calls));
    }

    [Fact]
    public void RemovingUnknownHandlersDoesNothing()
    {
        EventManager.RemoveHandler(EventType.SettingsLoaded, A); // no list at all
        // -1 means that no list was ever made for the event, while 0 below means a list that has
        // become empty. The failed removal must not create one.
        Assert.Equal(-1, EventManager.HandlerCount(EventType.SettingsLoaded));

        EventManager.AddHandler(EventType.SettingsLoaded, A);
        EventManager.RemoveHandler(EventType.SettingsLoaded, B); // never added
        EventManager.RemoveHandler(EventType.SettingsLoaded, A);
        EventManager.RemoveHandler(EventType.SettingsLoaded, A); // already gone; the empty list stays
        Assert.Equal(0, EventManager.HandlerCount(EventType.SettingsLoaded));
        EventManager.RaiseEvent(EventType.SettingsLoaded);
        EventManager.RaiseEvent(EventType.HangarAirplaneInfo); // no list: nothing happens
        Assert.Empty(_calls);
    }

    [Fact]
    public void HandlersGetTheRaisersArguments()
    {
        object[]? seen = null;
        EventManager.AddHandler(EventType.HangarAirplaneSwitch, a => seen = a);
        var args = new object[] { true, 3 };
        EventManager.RaiseEvent(EventType.HangarAirplaneSwitch, args);
        // The raiser's own array is passed on, not a copy, so a handler that writes into it
        // changes what later handlers and the raiser see.
        Assert.Same(args, seen);
    }

    [Fact]
    public void FailingHandlerStopsTheRaiseAndReachesTheRaiser()
    {
        EventManager.AddHandler(EventType.GameEnd, A);
        EventManager.AddHandler(EventType.GameEnd, args => _ = (bool)args[1]); // reads a missing argument
        EventManager.AddHandler(EventType.GameEnd, B);

        // The array has one element, so args[1] throws in the second handler. A has already run
        // and B never does.
        Assert.Throws<IndexOutOfRangeException>(() => EventManager.RaiseEvent(EventType.GameEnd, new object[] { 0 }));
        Assert.Equal("A", string.Join(' ', _calls));

        // The failed raise leaves the bus usable.
        EventManager.AddHandler(EventType.GameEnd, A);
        // Three handlers plus this one make 4. The add would be refused if the exception had left
        // the list locked.
        Assert.Equal(4, EventManager.HandlerCount(EventType.GameEnd));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChangingTheListDuringItsRaiseFails(bool add)
    {
        EventManager.AddHandler(EventType.GameEnd, A);
        EventManager.AddHandler(EventType.GameEnd, _ =>
        {
            // The change is tried by the second of three handlers, so A has run and B has not. The
            // final count of 3 shows that the change itself was refused, not applied first and
            // noticed later by the walk.
            if (add) EventManager.AddHandler(EventType.GameEnd, B);
            else EventManager.RemoveHandler(EventType.GameEnd, A);
        });
        EventManager.AddHandler(EventType.GameEnd, B);

        Assert.Throws<InvalidOperationException>(() => EventManager.RaiseEvent(EventType.GameEnd));
        Assert.Equal("A", string.Join(' ', _calls));
        Assert.Equal(3, EventManager.HandlerCount(EventType.GameEnd));
    }

    [Fact]
    public void ChangingAnotherEventDuringARaiseIsAllowed()
    {
        EventManager.AddHandler(EventType.GameEnd, _ => EventManager.AddHandler(EventType.SettingsLoaded, A));
        EventManager.RaiseEvent(EventType.GameEnd);
        Assert.Equal(1, EventManager.HandlerCount(EventType.SettingsLoaded));
    }

    [Fact]
    public void ListStaysLockedUntilTheOuterRaiseEnds()
    {
        // A handler that raises its own event again: when the inner raise ends, the outer walk is still going.
        int depth = 0;
        Exception? caught = null;
        EventManager.AddHandler(EventType.GameEnd, _ =>
        {
            // The first call sees 0 and goes on to raise again. The nested call sees 1 and
            // returns, which stops endless recursion.
            if (depth++ > 0) return;
            EventManager.RaiseEvent(EventType.GameEnd);
            // The inner raise has ended here but the outer one has not. A simple flag cleared by
            // the inner raise would let this add through. The exception is caught inside the
            // handler so that the outer raise can finish normally.
            try { EventManager.AddHandler(EventType.GameEnd, B); }
            catch (InvalidOperationException ex) { caught = ex; }
        });
        EventManager.RaiseEvent(EventType.GameEnd);
        Assert.NotNull(caught);
        Assert.Equal(1, EventManager.HandlerCount(EventType.GameEnd));
    }
}
