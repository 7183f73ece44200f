using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Varnholt.Tests.Support;

/// <summary>Pipes and links in place of the game's files, and a guard for work that must not block on them.</summary>
public static class OddFiles
{
    public static void MakePipe(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own, so that an open blocked on a pipe fails the test instead of hanging it.</summary>
    public static T Within<T>(Func<T> work, string what)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), what + " must not block");
        if (failure is not null)
            ExceptionDispatchInfo.Throw(failure);
        return result;
    }
}
