/*
 * Checks calling a component's methods by their name through SendMessage on its object. A base and
 * a derived component record what ran in one list, so a test can tell which method a name led to.
 * Names that cannot be called, and methods that throw, are checked through the host's log, since
 * SendMessage reports them there instead of throwing at the caller.
 */
using System.Collections;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;

namespace Zibor.Engine.Tests.Core;

public sealed class OperationsByNameTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private class Base : Component
    {
        public List<string> Calls { get; } = [];

        protected virtual void Hit() => Calls.Add("base hit");

        /// <summary>
        /// Reflection on a derived type does not return private methods of its base, so finding
        /// this one needs a search up the base types.
        /// </summary>
        private void Hidden() => Calls.Add("hidden");
    }

    private sealed class Derived : Base
    {
        protected override void Hit() => Calls.Add("derived hit");

        /// <summary>
        /// The returned value has no receiver in SendMessage; the entry in Calls is what proves the
        /// call.
        /// </summary>
        public int Score()
        {
            Calls.Add("score");
            return 7;
        }

        /// <summary>
        /// Calling an iterator method runs none of its body until it is advanced, so "blink begins"
        /// appears only if the result is started as a routine.
        /// </summary>
        public IEnumerator Blink()
        {
            Calls.Add("blink begins");
            yield return null;
            Calls.Add("blink ends");
        }

        public void Boom() => throw new InvalidOperationException("boom");

        public void WithArgument(int value) => Calls.Add("argument " + value);
    }

    [Fact]
    public void Operations_found_by_name_call_overrides_base_privates_and_value_returning_methods()
    {
        var derived = new GameObject("d").AddComponent<Derived>();
        var go = derived.GameObject;
        _host.Step();

        go.SendMessage("Hit");
        go.SendMessage("Hidden");
        go.SendMessage("Score");
        Assert.Equal(["derived hit", "hidden", "score"], derived.Calls);

        // A routine by name runs as a routine: its first part now, the rest a frame later.
        go.SendMessage("Blink");
        Assert.Equal("blink begins", derived.Calls[^1]);
        _host.Step(2);
        Assert.Equal("blink ends", derived.Calls[^1]);
    }

    [Fact]
    public void A_missing_operation_or_one_that_needs_arguments_is_not_found_and_a_throwing_one_is_contained()
    {
        var derived = new GameObject("d").AddComponent<Derived>();
        var go = derived.GameObject;
        _host.Step();

        // With requireReceiver set, a name without a callable method is logged as an error. A
        // method that takes a parameter counts as not found.
        go.SendMessage("WithArgument", requireReceiver: true);
        go.SendMessage("Nothing", requireReceiver: true);
        Assert.True(_host.LogSink.Contains("'WithArgument'", LogLevel.Error));
        Assert.True(_host.LogSink.Contains("'Nothing'", LogLevel.Error));
        Assert.Empty(derived.Calls);

        // The component's own exception, not a reflection wrapper, and the caller goes on.
        go.SendMessage("Boom");
        Assert.True(_host.LogSink.Contains("InvalidOperationException", LogLevel.Error));
        // The same component still answers after one of its methods has thrown.
        go.SendMessage("Hit");
        Assert.Equal(["derived hit"], derived.Calls);
    }
}
