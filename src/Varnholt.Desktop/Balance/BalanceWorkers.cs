using System.Diagnostics;
using System.Text.Json;

namespace Varnholt.Desktop.Balance;

/// <summary>
/// Plays balance attempts in worker processes of this same executable. The game's class-level state allows one attempt
/// at a time per process, so the table is spread over processes; each attempt is decided by its seed alone, so the
/// table does not depend on how the attempts were shared out. A worker reads one job line at a time on its input and
/// answers each with one line: "ok " and the report as JSON, or "error " and what went wrong.
/// </summary>
internal static class BalanceWorkers
{
    public const string WorkerOption = "--balance-worker";

    /// <summary>Worker processes by default: half the processors, at most eight (the machine is often shared).</summary>
    public static int DefaultCount => Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>The worker's loop: plays each job line of <paramref name="input"/> and answers on <paramref name="output"/>.</summary>
    public static int Serve(TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } line)
        {
            if (line.Length == 0)
                continue;
            string answer;
            if (!BalanceJob.TryParse(line, out var job))
            {
                answer = "error not a job: " + line;
            }
            else
            {
                try
                {
                    var report = BalanceRun.Play(job.Level, job.Seed, job.Policy.Make());
                    answer = "ok " + JsonSerializer.Serialize(report, BalanceJsonContext.Default.AttemptReport);
                }
                catch (InvalidOperationException e)
                {
                    answer = "error " + e.Message.ReplaceLineEndings(" ");
                }
            }
            output.WriteLine(answer);
            output.Flush();
        }
        return Program.ExitOk;
    }

    /// <summary>Plays every job in <paramref name="workers"/> processes and returns the reports in the jobs' order.</summary>
    public static AttemptReport[] Play(IReadOnlyList<BalanceJob> jobs, int workers)
    {
        var reports = new AttemptReport[jobs.Count];
        int next = -1;
        string? failure = null;
        var threads = new Thread[Math.Max(1, Math.Min(workers, jobs.Count))];
        for (int t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(() =>
            {
                try
                {
                    Drive(jobs, reports, ref next);
                }
                catch (Exception e) when (e is InvalidOperationException or IOException or JsonException or System.ComponentModel.Win32Exception)
                {
                    Interlocked.CompareExchange(ref failure, e.Message, null);
                    // The other workers stop taking jobs.
                    Interlocked.Exchange(ref next, jobs.Count);
                }
            }) { IsBackground = true, Name = "balance worker " + (t + 1) };
            threads[t].Start();
        }
        foreach (var thread in threads)
            thread.Join();
        if (failure is not null)
            throw new InvalidOperationException(failure);
        return reports;
    }

    private static void Drive(IReadOnlyList<BalanceJob> jobs, AttemptReport[] reports, ref int next)
    {
        using var process = Process.Start(WorkerStart()) ?? throw new InvalidOperationException("a balance worker could not be started");
        try
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < jobs.Count)
            {
                var job = jobs[i];
                process.StandardInput.WriteLine(job.ToLine());
                process.StandardInput.Flush();
                string answer = process.StandardOutput.ReadLine()
                    ?? throw new InvalidOperationException($"a balance worker stopped during {job.ToLine()}");
                if (!answer.StartsWith("ok ", StringComparison.Ordinal))
                    throw new InvalidOperationException(answer.StartsWith("error ", StringComparison.Ordinal) ? answer[6..] : "a balance worker said: " + answer);
                reports[i] = JsonSerializer.Deserialize(answer.AsSpan(3), BalanceJsonContext.Default.AttemptReport)
                    ?? throw new InvalidOperationException($"a balance worker sent no report for {job.ToLine()}");
            }
            process.StandardInput.Close();
            process.WaitForExit();
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
        }
    }

    /// <summary>This executable again, in worker mode: the app host (or a native build) directly, else through the dotnet host.</summary>
    private static ProcessStartInfo WorkerStart()
    {
        string? self = Environment.ProcessPath;
        ProcessStartInfo start;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "Varnholt.Desktop")
        {
            start = new ProcessStartInfo(self);
        }
        else
        {
            string host = self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
                : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            start = new ProcessStartInfo(host);
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Varnholt.Desktop.dll"));
        }
        start.ArgumentList.Add(WorkerOption);
        start.UseShellExecute = false;
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        return start;
    }
}
