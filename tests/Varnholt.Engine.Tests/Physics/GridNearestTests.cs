using System.Numerics;
using Varnholt.Engine.Physics;

namespace Varnholt.Engine.Tests.Physics;

/// <summary>The nearest search on a grid of its own, where the test can see which cells share a bucket.</summary>
public class GridNearestTests
{
    /// <summary>Takes every slot but one, and remembers each slot it was asked about.</summary>
    private struct Refuser(int refused, List<int> asked) : ISlotJudge
    {
        public readonly bool Accept(int slot)
        {
            asked.Add(slot);
            return slot != refused;
        }
    }

    [Fact]
    public void A_bucket_met_twice_gives_the_same_answer_as_met_once()
    {
        using var s = new PhysicsScene();
        var grid = new SpatialGrid(1f);
        // Two cells of one layer, near each other, whose lists are one bucket: the rings pass that bucket twice.
        Vector3 a = default, b = default;
        bool found = false;
        for (int i = 0; i < 17 * 17 && !found; i++)
        {
            var p = new Vector3(i % 17 - 8 + 0.5f, 0.5f, i / 17 - 8 + 0.5f);
            for (int j = 0; j < i && !found; j++)
            {
                var q = new Vector3(j % 17 - 8 + 0.5f, 0.5f, j / 17 - 8 + 0.5f);
                if (grid.BucketOf(p, 0) == grid.BucketOf(q, 0))
                    (a, b, found) = (p, q, true);
            }
        }
        Assert.True(found, "no two cells near the origin share a bucket");

        long serial = 0;
        int Add(Vector3 at, int layer)
        {
            var go = s.Object("c" + serial, at, layer: layer);
            go.SetActive(false);
            var c = go.AddComponent<SphereCollider>();
            c.Radius = 0.1f;
            c.Serial = ++serial;
            grid.Add(c, 0);
            return c.Index;
        }
        // Two at one pivot in cell a (a tie the earlier one wins), and a refused one at the origin in cell b.
        int first = Add(a, 0);
        int second = Add(a, 0);
        int refused = Add(b, 0);
        // Colliders of another layer, away from both, so the rings are walked rather than every slot scanned.
        for (int i = 0; i < 200; i++)
            Add(new Vector3(60f + i % 10, 0.5f, 60f + i / 10), 1);

        var asked = new List<int>();
        var judge = new Refuser(refused, asked);
        float reach = Vector3.Distance(a, b) + 0.5f;
        long before = grid.Looks;
        int best = grid.Nearest(b, b - new Vector3(reach), b + new Vector3(reach), 1, ref judge);

        Assert.Equal(first, best);
        // The shared bucket's three colliders were each looked at twice.
        Assert.True(grid.Looks - before >= 6, $"looked at {grid.Looks - before}");
        // Once the earlier of the tie is the best, the later one is not nearer and is never asked about again.
        Assert.Equal(1, asked.Count(slot => slot == second));
    }
}
