/*
 * Runs the built kerbside.dll under dotnet in a child process, so tests can check its exit code,
 * output and errors from outside. Run and RunWith block until the program ends and return a
 * Result. Start returns a Running at once, for tests that wait for a file or send a signal and
 * then call Finish for the same Result. Both routes read the two output pipes in the background
 * from the start and give up after two minutes by killing the process tree. The two attributes at
 * the end skip window tests when DesktopHost gives a reason why no display can be used.
 */
using System.Diagnostics;

namespace Kerbside.Desktop.Tests;

/// <summary>Starts the built program in its own process and collects what it printed.</summary>
internal static class ProgramRunner
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string ProgramPath
    {
        get
        {
            var next = Path.Combine(AppContext.BaseDirectory, "kerbside.dll");
            if (File.Exists(next)) return next;
            throw new FileNotFoundException("kerbside.dll is not next to the test assembly; build the solution first.", next);
        }
    }

    public static Result Run(params string[] args) => RunWith(null, args);

    /// <summary>Runs with some environment variables changed (a null value removes one).</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // Redirecting the pipes and changing the environment both need UseShellExecute off.
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The child inherits this process's environment, and only the listed variables differ; a
        // null dictionary changes nothing.
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        // The path has to come first: dotnet takes it as the program to run and passes on whatever
        // follows.
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads would block,
        // and the wait would then run into its time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException($"kerbside {string.Join(' ', args)} did not finish in two minutes.");
        }
        return new Result(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>Starts the program and leaves it running, for tests that act on it while it plays.</summary>
    public static Running Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        return new Running(Process.Start(info)!);
    }

    public sealed class Running(Process process) : IDisposable
    {
        /// <summary>
        /// Reading begins on construction, so the program can't stall on a full pipe while a test
        /// is busy with it.
        /// </summary>
        private readonly Task<string> _stdout = process.StandardOutput.ReadToEndAsync();
        private readonly Task<string> _stderr = process.StandardError.ReadToEndAsync();

        public int Id => process.Id;

        /// <summary>Waits (without polling) until a file appears, or the program ends first.</summary>
        public bool WaitForFile(string path)
        {
            using var appeared = new ManualResetEventSlim();
            using var watcher = new FileSystemWatcher(Path.GetDirectoryName(path)!, Path.GetFileName(path));
            watcher.Created += (_, _) => appeared.Set();
            watcher.Renamed += (_, _) => appeared.Set();
            // Watching starts before the File.Exists check below, so a file that appears between
            // the two steps is not missed. Renamed is handled as well because a file moved into
            // place under its final name doesn't raise Created.
            watcher.EnableRaisingEvents = true;
            using var exited = new ManualResetEventSlim();
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => exited.Set();
            if (File.Exists(path) || process.HasExited) return File.Exists(path);
            // What ended the wait doesn't matter: the file's presence decides, so false means the
            // program ended, or 120 seconds passed, without it.
            WaitHandle.WaitAny([appeared.WaitHandle, exited.WaitHandle], 120_000);
            return File.Exists(path);
        }

        /// <summary>
        /// Only sends the signal; call Finish to wait for the program's reaction.
        /// </summary>
        public void Signal(int signal)
        {
            if (Kill(process.Id, signal) != 0) throw new InvalidOperationException($"kill({process.Id}, {signal}) failed.");
        }

        public Result Finish()
        {
            if (!process.WaitForExit(120_000))
            {
                process.Kill(true);
                throw new TimeoutException("kerbside did not finish in two minutes.");
            }
            return new Result(process.ExitCode, _stdout.GetAwaiter().GetResult(), _stderr.GetAwaiter().GetResult());
        }

        public void Dispose()
        {
            // A test that fails before Finish would otherwise leave the program running.
            if (!process.HasExited) process.Kill(true);
            process.Dispose();
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        private static extern int Kill(int pid, int signal);
    }

    /// <summary>A fresh data directory of this run's own under the temp folder (no shared parent another user may own).</summary>
    public static string TempDir() => Directory.CreateTempSubdirectory("kerbside-test-").FullName;
}

/// <summary>A test that needs a real window: skipped, with the reason, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // xUnit reports a test as skipped once Skip is not null, so this must be decided while the
        // attribute is constructed.
        if (DesktopHost.NoDisplayReason() is { } reason) Skip = $"Window test skipped: {reason}. Run scripts/test.sh, which starts Xvfb.";
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopHost.NoDisplayReason() is { } reason) Skip = $"Window test skipped: {reason}. Run scripts/test.sh, which starts Xvfb.";
    }
}
