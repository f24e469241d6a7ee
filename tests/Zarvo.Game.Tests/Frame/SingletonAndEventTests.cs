/*
 * Pins down two behaviours that game code relies on: how a singleton's registration changes hands
 * and is cleared, and what a static event does when a handler unsubscribes another during a raise.
 */
using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Tests.Frame;

public sealed class SingletonAndEventTests : GameTestBase
{
    public sealed class Thing : SingletonBehaviour<Thing>;

    [Fact]
    public void A_second_object_takes_over_with_an_error_and_any_deactivation_clears()
    {
        using var log = new CapturingLogSink();
        var first = new GameObject("First").AddComponent<Thing>();
        Assert.Same(first, Thing.instance);

        var second = new GameObject("Second").AddComponent<Thing>();
        Assert.Same(second, Thing.instance);
        Assert.Equal(["Thing. Only 1 instance of singleton is allowed!"], log.Errors);

        // The registration belongs to the class, not the object: any deactivation clears it.
        first.GameObject.SetActive(false);
        Assert.Null(Thing.instance);
        // The registration is already null here, so this deactivation logs an error and leaves it
        // null.
        second.GameObject.SetActive(false);
        Assert.Equal("Thing.  Instance should not be null!", log.Errors.Last());
        Assert.Null(Thing.instance);
    }

    private static event Action? Announced;

    [Fact]
    public void A_raise_runs_over_the_list_as_it_stood_when_it_began()
    {
        var calls = new List<string>();
        void Second() => calls.Add("second");
        void First()
        {
            calls.Add("first");
            // Delegates are immutable: the removal stores a new list in the event, while the
            // running Invoke goes on over the old one. Second therefore still runs in this raise
            // and is missing from the next.
            Announced -= Second;
        }

        Announced += First;
        Announced += Second;
        Announced?.Invoke();
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        Announced?.Invoke();
        Assert.Equal(["first"], calls);
        // The event is static, so a handler left on it would outlive the test.
        Announced -= First;
        Assert.Null(Announced);
    }
}
