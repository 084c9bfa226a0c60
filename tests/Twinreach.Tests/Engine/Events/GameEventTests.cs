/*
 * Checks how a GameEvent delivers a raise: in what order, what happens when a handler changes the
 * subscriptions or raises again midway, and what the observer is told. Handlers write to a local
 * list or counter, which the test compares with the expected calls. The events are local to their
 * tests, but GameEventBase.Observer is static, so the test that sets it has to clear it.
 */
using Twinreach.Engine.Events;

namespace Twinreach.Tests.Engine.Events;

public sealed class GameEventTests
{
    [Fact]
    public void Subscribers_are_called_in_subscription_order_and_a_raise_without_any_does_nothing()
    {
        var gameEvent = new GameEvent<int>("Test");
        gameEvent.Raise(1);

        var calls = new List<string>();
        gameEvent.Subscribe(v => calls.Add($"first {v}"));
        gameEvent.Subscribe(v => calls.Add($"second {v}"));
        gameEvent.Raise(7);

        Assert.Equal(new[] { "first 7", "second 7" }, calls);
    }

    [Fact]
    public void A_handler_added_during_a_raise_is_first_called_by_the_next_raise()
    {
        var gameEvent = new GameEvent("Test");
        var calls = new List<string>();
        void Late() => calls.Add("late");
        void Early()
        {
            calls.Add("early");
            gameEvent.Subscribe(Late);
        }
        gameEvent.Subscribe(Early);

        gameEvent.Raise();
        Assert.Equal(new[] { "early" }, calls);

        // Early would otherwise record itself again in the second raise and subscribe Late a
        // second time.
        gameEvent.Unsubscribe(Early);
        gameEvent.Raise();
        Assert.Equal(new[] { "early", "late" }, calls);
    }

    [Fact]
    public void A_handler_removed_during_a_raise_before_its_turn_is_not_called()
    {
        var gameEvent = new GameEvent("Test");
        var calls = new List<string>();
        void Second() => calls.Add("second");
        gameEvent.Subscribe(() =>
        {
            calls.Add("first");
            gameEvent.Unsubscribe(Second);
        });
        gameEvent.Subscribe(Second);

        gameEvent.Raise();
        Assert.Equal(new[] { "first" }, calls);
        // The first handler is still subscribed: the removal took out Second alone.
        Assert.Equal(1, gameEvent.SubscriberCount);
    }

    [Fact]
    public void A_raise_inside_a_raise_of_the_same_event_runs_its_own_round()
    {
        var gameEvent = new GameEvent<int>("Test");
        var calls = new List<string>();
        gameEvent.Subscribe(v =>
        {
            calls.Add($"a{v}");
            // Only the value 0 raises again, which ends the recursion. The inner round runs to its
            // end (a1, b1) before the outer one reaches its second handler (b0).
            if (v == 0)
                gameEvent.Raise(1);
        });
        gameEvent.Subscribe(v => calls.Add($"b{v}"));

        gameEvent.Raise(0);
        Assert.Equal(new[] { "a0", "a1", "b1", "b0" }, calls);
    }

    [Fact]
    public void Unsubscribing_removes_one_subscription_of_a_handler_subscribed_twice()
    {
        var gameEvent = new GameEvent("Test");
        int count = 0;
        void Handler() => count++;
        gameEvent.Subscribe(Handler);
        gameEvent.Subscribe(Handler);
        // The result tells whether a subscription was removed: true for both of the two, then
        // false.
        Assert.True(gameEvent.Unsubscribe(Handler));
        gameEvent.Raise();
        Assert.Equal(1, count);
        Assert.True(gameEvent.Unsubscribe(Handler));
        Assert.False(gameEvent.Unsubscribe(Handler));
    }

    [Fact]
    public void The_observer_sees_each_raise_with_its_formatted_argument()
    {
        var seen = new List<string>();
        var gameEvent = new GameEvent<(int X, int Y)>("ArmCut", c => $"{c.X} {c.Y}");
        GameEventBase.Observer = (e, arg) => seen.Add($"{e.Name} {arg}");
        try
        {
            gameEvent.Raise((5, 1));
        }
        finally
        {
            // Left set, the static observer would go on adding later raises to this list, so it is
            // cleared even when the raise throws.
            GameEventBase.Observer = null;
        }
        Assert.Equal(new[] { "ArmCut 5 1" }, seen);
    }
}
