/*
 * Raises one SceneEvent three times to check listener order, additions made during a raise, a
 * throwing listener and removal. The calls list records who ran and is cleared between raises.
 */
using Kalvost.Engine.Events;
using Kalvost.Engine.Hosting;

namespace Kalvost.Engine.Tests.Core;

public class SceneEventTests
{
    [Fact]
    public void Listeners_run_in_order_changes_during_a_raise_apply_next_time_and_a_throw_is_logged()
    {
        var host = new HeadlessHost();
        var e = new SceneEvent();
        var calls = new List<string>();
        Action? late = null;
        e.AddListener(() => calls.Add("a"));
        e.AddListener(() =>
        {
            calls.Add("b");
            late ??= () => calls.Add("late");
            // This runs on each raise, but an addition counts only from the next one, so late is
            // heard once in the second raise.
            e.AddListener(late);
        });
        e.AddListener(() => throw new InvalidOperationException("listener broke"));
        e.AddListener(() => calls.Add("c"));
        // The event is built without a world, so the raise runs inside Dispatching for the
        // exception to reach this world's log.
        using (host.World.Dispatching()) e.Invoke();
        Assert.Equal(new[] { "a", "b", "c" }, calls);
        Assert.True(host.World.Log.Contains("listener broke"));
        calls.Clear();
        using (host.World.Dispatching()) e.Invoke();
        Assert.Equal(new[] { "a", "b", "c", "late" }, calls); // added during the first raise, heard from the second
        calls.Clear();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Empty(calls);
    }
}
