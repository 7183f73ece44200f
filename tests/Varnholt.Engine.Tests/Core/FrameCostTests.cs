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
        Assert.All(all, i => Assert.Equal(1010, i.Frames));
    }
}
