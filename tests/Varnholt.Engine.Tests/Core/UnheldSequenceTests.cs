/*
 * Drives StartUnheldCoroutine with a hand-written enumerator, because an object from an iterator
 * method could not be rewound and run again. A run starts with Restart, which sets the step back
 * to 0; the engine then calls MoveNext once to begin the wait and once more when the second is
 * over. One test checks timing and stopping through the Journal, the other measures the memory of
 * repeated runs.
 */
using System.Collections;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Core;

/// <summary>Timed sequences started without a handle: timed like any other, stopped like any other, and recycled.</summary>
public class UnheldSequenceTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// Shared by all runs, since a new wait object for each would show up in the allocation
        /// test.
        /// </summary>
        private static readonly WaitForSeconds s_second = new(1f);

        /// <summary>One routine object, restarted for every run; without a name it only counts its ends.</summary>
        public sealed class Routine(Host host, string? name) : IEnumerator
        {
            /// <summary>
            /// 0 before the wait, 1 during it, higher once the run is over.
            /// </summary>
            private int _step;

            public int Ends;

            public object? Current { get; private set; }

            public Routine Restart()
            {
                // Rewinds the step alone: Ends goes on counting over all runs, and Current is set
                // again before MoveNext next returns true.
                _step = 0;
                return this;
            }

            public bool MoveNext()
            {
                // The switch sees the value before the increment. A call after the end lands in
                // the default case and does not count a second end.
                switch (_step++)
                {
                    case 0:
                        // The test for a name also keeps the string from being built, which would
                        // allocate in the measured runs.
                        if (name is not null)
                            host.Journal.Add(name + " begins " + host.World.Time.FrameCount);
                        Current = s_second;
                        return true;
                    case 1:
                        if (name is not null)
                            host.Journal.Add(name + " ends " + host.World.Time.FrameCount);
                        Ends++;
                        return false;
                    default:
                        return false;
                }
            }

            public void Reset() => Restart();
        }
    }

    [Fact]
    public void Runs_as_a_held_sequence_and_stops_with_its_object()
    {
        using var host = new TestHost();
        Host a = null!, b = null!;
        host.LoadScene(scene =>
        {
            a = scene.CreateObject("a").AddComponent<Host>();
            b = scene.CreateObject("b").AddComponent<Host>();
        });
        host.Step();
        long start = host.Frame;
        a.StartUnheldCoroutine(new Host.Routine(a, "a").Restart());
        b.StartUnheldCoroutine(new Host.Routine(b, "b").Restart());
        host.Step(10);
        // Ten frames into a wait of sixty, so "b" is stopped while waiting and must never write
        // its end.
        b.GameObject.SetActive(false);
        host.Step(60);

        // One second of game time at 60 steps a second.
        Assert.Equal([$"a begins {start}", $"a ends {start + 60}"], a.Journal);
        Assert.Equal([$"b begins {start}"], b.Journal);
        Assert.Equal(0, host.World.RunningCoroutineCount);
    }

    [Fact]
    public void Restarting_a_finished_sequence_with_its_routine_allocates_nothing()
    {
        using var host = new TestHost();
        Host h = null!;
        host.LoadScene(scene => h = scene.CreateObject("h").AddComponent<Host>());
        var routine = new Host.Routine(h, null);
        void Round()
        {
            h.StartUnheldCoroutine(routine.Restart());
            // The wait takes 60 steps; one more leaves the sequence finished before the next round
            // restarts its routine.
            host.Step(61);
        }
        // One round outside the measurement takes the allocations of first use.
        Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One warm-up and ten measured rounds, each run to its end, so the zero above does not
        // come from sequences that never ran.
        Assert.Equal(11, routine.Ends);
    }
}
