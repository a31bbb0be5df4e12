namespace FruitVolley.Engine.Tests;

public class ClassEventTests
{
    /// <summary>A subscriber with one operation; two instances are two different handlers.</summary>
    sealed class Listener
    {
        readonly string _name;
        readonly Journal _journal;
        /// <summary>
        /// Runs inside OnEvent, after the name is noted, so a test can change the subscriptions in
        /// the middle of a raise.
        /// </summary>
        public Action? during;
        public Listener(string name, Journal journal) { _name = name; _journal = journal; }
        public void OnEvent() { _journal.Add(_name); during?.Invoke(); }
    }

    // Each script step: "+x" subscribes x's handler, "-x" unsubscribes it. Raising calls what is left, in order.
    [Theory]
    [InlineData("+a +b +c", "a b c")]
    [InlineData("+a +b +a -a", "a b")]          // the most recent registration goes
    [InlineData("+a +b +a -a -a", "b")]
    [InlineData("+a +b -c", "a b")]             // removing what is not there does nothing
    [InlineData("+a +a +a", "a a a")]           // duplicates are called once each
    [InlineData("+b +a +b -b +b", "b a b")]
    [InlineData("-a +a", "a")]
    public void Subscribe_appends_unsubscribe_removes_the_most_recent_registration(string script, string expected)
    {
        var j = new Journal();
        var listeners = "abc".ToDictionary(ch => ch, ch => new Listener(ch.ToString(), j));
        var evt = new ClassEvent();
        foreach (var step in script.Split(' '))
        {
            // Each conversion makes a new delegate, so Unsubscribe has to match by target and
            // method, not by reference.
            var handler = (Action)listeners[step[1]].OnEvent;
            if (step[0] == '+') evt.Subscribe(handler); else evt.Unsubscribe(handler);
        }
        evt.Raise();
        Assert.Equal(expected, string.Join(' ', j.Lines));
    }

    [Fact]
    public void Removing_the_most_recent_registration_keeps_the_order_of_the_others()
    {
        // a, b, a: removing a leaves a before b, not b before a.
        var j = new Journal();
        var a = new Listener("a", j);
        var b = new Listener("b", j);
        var evt = new ClassEvent();
        evt.Subscribe(a.OnEvent);
        evt.Subscribe(b.OnEvent);
        evt.Subscribe(a.OnEvent);
        evt.Unsubscribe(a.OnEvent);
        evt.Raise();
        Assert.Equal(new[] { "a", "b" }, j.Lines);
    }

    [Fact]
    public void A_raise_calls_a_snapshot_so_changes_during_it_apply_to_the_next_raise()
    {
        var j = new Journal();
        var evt = new ClassEvent();
        var a = new Listener("a", j);
        var b = new Listener("b", j);
        var late = new Listener("late", j);
        // The hook clears itself, so the second raise does not subscribe late again. In the first
        // raise b is still called although it has just been removed, and late has to wait.
        a.during = () => { evt.Unsubscribe(b.OnEvent); evt.Subscribe(late.OnEvent); a.during = null; };
        evt.Subscribe(a.OnEvent);
        evt.Subscribe(b.OnEvent);

        evt.Raise();
        Assert.Equal(new[] { "a", "b" }, j.Lines);
        j.Clear();
        evt.Raise();
        Assert.Equal(new[] { "a", "late" }, j.Lines);
    }

    [Fact]
    public void A_handler_that_unsubscribes_itself_and_raises_again_is_safe()
    {
        var j = new Journal();
        var evt = new ClassEvent<int>();
        Action<int>? self = null;
        // The variable is declared before the lambda so that the lambda can name itself. Raising 0
        // notes self 0, removes self and raises 1, which reaches only the other handler. The outer
        // raise then goes on with its own snapshot, so other 1 comes before other 0.
        self = n => { j.Add("self " + n); evt.Unsubscribe(self!); if (n == 0) evt.Raise(1); };
        evt.Subscribe(self);
        evt.Subscribe(n => j.Add("other " + n));
        evt.Raise(0);
        Assert.Equal(new[] { "self 0", "other 1", "other 0" }, j.Lines);
    }

    [Fact]
    public void Worlds_on_other_threads_can_listen_and_stop_listening_to_one_class_event_at_once()
    {
        // Test worlds run side by side on the test runner's threads and share the game's static class events; a
        // world torn down on one thread while another subscribed crashed in the handler list.
        var evt = new ClassEvent();
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        int calls = 0;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            try
            {
                var mine = Enumerable.Range(0, 8).Select(_ => new Action(() => Interlocked.Increment(ref calls))).ToArray();
                for (int round = 0; round < 20_000; round++)
                {
                    foreach (var h in mine) evt.Subscribe(h);
                    if (round % 16 == 0) evt.Raise();
                    foreach (var h in mine) evt.Unsubscribe(h);
                }
            }
            catch (Exception e) { failures.Enqueue(e); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Empty(failures);
        Assert.Equal(0, evt.Count);
        Assert.True(calls > 0);
    }
}
