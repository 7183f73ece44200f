/*
 * Guards the frame loop against garbage: each test builds a scene, runs some steps to warm the
 * engine up, then compares this thread's allocated bytes before and after the measured work. Idle
 * supplies components whose update does no more than count, so any allocation comes from the
 * engine.
 */
using Varnholt.Engine;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Core;

public class FrameCostTests
{
    private sealed class Idle : Behaviour
    {
        public int Frames;

        protected internal override void Update() => Frames++;
    }

    [Fact]
    public void FrameStepOfAThousandIdleBehaviours_AllocatesNothing()
    {
        using var host = new TestHost();
        var all = new List<Idle>();
        host.LoadScene(scene =>
        {
            for (int i = 0; i < 1000; i++)
                all.Add(scene.CreateObject("idle" + i).AddComponent<Idle>());
        });
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The 10 warm-up steps and the 1000 measured ones make 1010, which proves that the updates
        // really ran while nothing was allocated.
        Assert.All(all, i => Assert.Equal(1010, i.Frames));
    }

    [Fact]
    public void ShowingHidingAndDestroyingObjectsWithChildren_AllocatesNothing()
    {
        using var host = new TestHost();
        var roots = new List<GameObject>();
        host.LoadScene(scene =>
        {
            for (int i = 0; i < 12; i++)
            {
                var root = scene.CreateObject("root" + i);
                root.AddComponent<Idle>();
                root.CreateChild("child").AddComponent<Idle>();
                roots.Add(root);
            }
        });
        host.Step(2);
        // The first of each kind of step warms what the engine keeps for them (the destroy queue above all).
        roots[0].SetActive(false);
        roots[0].SetActive(true);
        host.World.Destroy(roots[0]);
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Starts at 1 because the first root was used up by the warm-up.
        for (int i = 1; i < roots.Count; i++)
        {
            roots[i].SetActive(false);
            host.Step();
            roots[i].SetActive(true);
            host.World.Destroy(roots[i]);
            // This step lets the world work off the destroy queue, so that cost falls inside the
            // measurement.
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(roots, r => Assert.False(EngineObject.IsAlive(r)));
    }
}
