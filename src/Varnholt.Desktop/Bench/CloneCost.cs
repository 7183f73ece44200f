using Varnholt.Engine;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// What making one object from a template allocates: measured by cloning it, not assumed. The clones hang under a scratch
/// object that has room for them (as an enemy has room for its bar) and are destroyed straight after.
/// </summary>
internal static class CloneCost
{
    private const int Clones = 3;

    /// <summary>The most one of a few clones of <paramref name="template"/> allocated.</summary>
    public static long Of<T>(World world, T template) where T : Component
    {
        var scratch = world.ActiveScene.CreateObject("Clone Cost");
        scratch.Transform.EnsureChildCapacity(Clones);
        long most = 0;
        for (int i = 0; i < Clones; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Instantiate(template, scratch.Transform);
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        world.Destroy(scratch);
        return most;
    }
}
