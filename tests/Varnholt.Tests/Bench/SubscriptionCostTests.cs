using Varnholt.Desktop.Bench;

namespace Varnholt.Tests.Bench;

/// <summary>The allowance for a frame's boost subscriptions: never below what the runtime really allocates for them, and no more than that.</summary>
public sealed class SubscriptionCostTests
{
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(5, 0, 3)]
    [InlineData(64, 2, 2)]
    [InlineData(120, 2, 1)]
    [InlineData(127, 3, 1)]
    [InlineData(129, 1, 3)]
    public void A_frames_allowance_covers_its_changes_in_any_order(int count, int adds, int removes)
    {
        var cost = new SubscriptionCost();
        long allowance = cost.Frame(count, adds, removes);
        var handlers = new List<Action>();
        for (int i = 0; i <= count + adds; i++)
            handlers.Add(new Listener().Heard);
        var random = new Random(count);
        long most = 0;
        // Round 0 only warms the code up; rounds 1 on are measured.
        for (int round = 0; round <= 30; round++)
        {
            // The list as additions left it (rounds 0 and 1) or as a removal left it, whose room is exactly full at a
            // power of two.
            Action? list = null;
            for (int i = 0; i < count; i++)
                list += handlers[i];
            if (round > 1)
                list = list + handlers[count] - handlers[count];
            var ops = new List<bool>();
            for (int i = 0; i < adds; i++)
                ops.Add(true);
            for (int i = 0; i < removes; i++)
                ops.Add(false);
            random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ops));
            // Room for every handler, so that the bookkeeping allocates nothing while measured.
            var present = new List<Action>(handlers.Count);
            var absent = new List<Action>(handlers.Count);
            present.AddRange(handlers.GetRange(0, count));
            absent.AddRange(handlers.GetRange(count, adds));

            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (bool add in ops)
            {
                if (add && absent.Count > 0)
                {
                    list += absent[^1];
                    present.Add(absent[^1]);
                    absent.RemoveAt(absent.Count - 1);
                }
                else if (!add && present.Count > 0)
                {
                    int at = random.Next(present.Count);
                    list -= present[at];
                    absent.Add(present[at]);
                    present.RemoveAt(at);
                }
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0)
                most = Math.Max(most, bytes);
        }

        Assert.InRange(most, 0, allowance);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(100)]
    [InlineData(129)]
    public void One_removal_is_allowed_exactly_what_it_costs(int count)
    {
        Action? list = null;
        var handlers = new Action[count];
        for (int i = 0; i < count; i++)
            list += handlers[i] = new Listener().Heard;

        long before = GC.GetAllocatedBytesForCurrentThread();
        list -= handlers[count / 3];
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes > 0);
        Assert.Equal(bytes, new SubscriptionCost().Frame(count, adds: 0, removes: 1));
    }

    private sealed class Listener
    {
        public void Heard()
        {
        }
    }
}
