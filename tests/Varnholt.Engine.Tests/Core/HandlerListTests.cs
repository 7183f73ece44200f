/*
 * Holds HandlerList to the behaviour of a C# event. The main test builds two Twins from the same
 * seed, one on a list and one on a delegate, feeds both the same random adds, removes and raises,
 * and compares their calls and counts after each step. Two smaller tests cover a handler that
 * throws and the allocations of subscribing.
 */
using Varnholt.Engine;

namespace Varnholt.Engine.Tests.Core;

public sealed class HandlerListTests
{
    /// <summary>
    /// One event two ways, a multicast delegate and a handler list, driven by the same script: handlers that, when
    /// called, add, remove (themselves or others) or raise again. Both must make the same calls in the same order.
    /// </summary>
    private sealed class Twin
    {
        private readonly Action?[] _reactions;
        private readonly Action[] _handlers;
        private readonly bool _useList;
        private readonly HandlerList _list = new();
        private Action? _event;
        private int _depth;
        public readonly List<int> Calls = new();

        public Twin(bool useList, int handlers, int seed)
        {
            _useList = useList;
            _handlers = new Action[handlers];
            _reactions = new Action?[handlers];
            var random = new Random(seed);
            for (int i = 0; i < handlers; i++)
            {
                // A copy for each turn, because the closures would otherwise share the loop
                // variable and all report its final value.
                int me = i;
                _handlers[i] = () => Called(me);
                int other = random.Next(handlers);
                // The draws happen while building, in a fixed order, so two twins with the same
                // seed get the same reactions. Of the six values, 4 and 5 mean no reaction.
                _reactions[i] = random.Next(6) switch
                {
                    0 => () => Remove(me),
                    1 => () => Remove(other),
                    // Bounded, or duplicates would double at every raise.
                    2 => () => { if (Count < 12) Add(other); },
                    3 => () => Raise(),
                    _ => null,
                };
            }
        }

        private void Called(int index)
        {
            // Recorded before the reaction runs, so calls made by a nested raise come after this
            // one in the list.
            Calls.Add(index);
            _reactions[index]?.Invoke();
        }

        public void Add(int index)
        {
            if (_useList)
                _list.Add(_handlers[index]);
            else
                _event += _handlers[index];
        }

        /// <summary>
        /// Removing from a delegate drops the last matching entry and ignores a handler that is not
        /// there; the list must do both to stay equal.
        /// </summary>
        public void Remove(int index)
        {
            if (_useList)
                _list.Remove(_handlers[index]);
            else
                _event -= _handlers[index];
        }

        public void Raise()
        {
            // Nested raises are bounded, so that a handler that raises again does not recurse for ever.
            if (_depth >= 3)
                return;
            _depth++;
            try
            {
                // Marks the start of a raise, so nested raises and raises without handlers show up
                // in the comparison too.
                Calls.Add(-1);
                // A delegate runs the handlers it held when the call began: one added or removed
                // meanwhile only counts from the next raise. The list has to match that.
                if (_useList)
                    _list.Raise();
                else
                    _event?.Invoke();
            }
            finally
            {
                _depth--;
            }
        }

        /// <summary>
        /// An event without handlers is null, which counts as 0.
        /// </summary>
        public int Count => _useList ? _list.Count : _event?.GetInvocationList().Length ?? 0;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Calls_are_those_of_an_event_under_any_subscribing_during_raises(int seed)
    {
        for (int run = 0; run < 200; run++)
        {
            // Gives 2 to 6 handlers, few enough that duplicates and self-removals come up often.
            int handlers = 2 + run % 5;
            var list = new Twin(useList: true, handlers, seed * 1000 + run);
            var multicast = new Twin(useList: false, handlers, seed * 1000 + run);
            var steps = new Random(seed * 7919 + run);
            for (int step = 0; step < 30; step++)
            {
                // Both values are drawn once per step, before the loop over the twins, and the
                // index even for a raise that ignores it, so both get the same step.
                int op = steps.Next(3);
                int index = steps.Next(handlers);
                foreach (var twin in new[] { list, multicast })
                {
                    if (op == 0)
                        twin.Add(index);
                    else if (op == 1)
                        twin.Remove(index);
                    else
                        twin.Raise();
                }
                // Comparing after each step makes a failure show at the first step where the two
                // part.
                Assert.Equal(multicast.Calls, list.Calls);
                Assert.Equal(multicast.Count, list.Count);
            }
        }
    }

    [Fact]
    public void A_throwing_handler_stops_the_raise_and_the_list_stays_usable()
    {
        var list = new HandlerList();
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        // Set to null first because the handler below names itself in order to be removed.
        Action once = null!;
        once = () =>
        {
            calls.Add("once");
            // Removes itself in the middle of the raise and then throws, so the list must come out
            // of both with its state intact.
            list.Remove(once);
            throw new InvalidOperationException("boom");
        };
        Action last = () => calls.Add("last");
        list.Add(first);
        list.Add(once);
        list.Add(last);

        Assert.Throws<InvalidOperationException>(list.Raise);
        list.Raise();

        // The first raise ends at the exception and never reaches "last"; the second skips the
        // removed handler and runs the other two.
        Assert.Equal(["first", "once", "first", "last"], calls);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Subscribing_and_dropping_a_handler_allocates_nothing_once_there_is_room()
    {
        var list = new HandlerList();
        int calls = 0;
        Action owner = () => calls++;
        Action watcher = () => calls += 10;
        // Adding and removing the watcher once makes room for two handlers before the measurement
        // starts.
        list.Add(owner);
        list.Add(watcher);
        list.Remove(watcher);

        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Add(watcher);
        list.Raise();
        list.Remove(watcher);
        list.Raise();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The first raise adds 1 and 10, the second only 1.
        Assert.Equal(12, calls);
    }
}
