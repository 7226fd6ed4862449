using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Xunit.Abstractions;

namespace Kerbside.Fuzz.Tests;

/// <summary>
/// Runs one fuzz target. In the test command each target takes a fixed number of inputs from a fixed seed, the
/// same inputs every run. With KERBSIDE_FUZZ_SECONDS set (scripts/fuzz.sh) each target runs those, then as long as
/// that from a fresh seed, which is printed (KERBSIDE_FUZZ_SEED=... runs that seed again). Either way every input is
/// held to: no exception escapes and the load allocates under 500 MB. The long run also holds each load to under
/// 2 s; the test command only reports load times, since a busy machine must not fail it. A finding names the run's
/// seed and the input's own (CsCheck_Seed=..., for Check.Sample). The figures go to the test output, and to the file
/// named by KERBSIDE_FUZZ_REPORT when that is set.
/// </summary>
internal static class Fuzz
{
    public const double MaxSeconds = 2.0;
    public const long MaxBytes = 500L * 1024 * 1024;

    private static readonly Lock ReportGate = new();

    public static int? BudgetSeconds =>
        int.TryParse(Environment.GetEnvironmentVariable("KERBSIDE_FUZZ_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : null;

    /// <summary>Feeds generated inputs to <paramref name="load"/>; <paramref name="shortRun"/> inputs in the test command.</summary>
    public static void Run<T>(ITestOutputHelper output, string target, Gen<T> gen, Action<T> load, int shortRun, Func<T, string>? print = null)
    {
        var budget = BudgetSeconds;
        var fixedSeed = (ulong)target.Length * 7919;
        Pass(output, target, gen, load, print, fixedSeed, "fixed", shortRun, seconds: null);
        if (budget == null) return;
        var fresh = ulong.TryParse(Environment.GetEnvironmentVariable("KERBSIDE_FUZZ_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var given)
            ? given
            : (ulong)Random.Shared.NextInt64(1, long.MaxValue);
        Pass(output, target, gen, load, print, fresh, "fresh", int.MaxValue, budget);
    }

    private static void Pass<T>(ITestOutputHelper output, string target, Gen<T> gen, Action<T> load, Func<T, string>? print,
        ulong seed, string kind, int inputs, int? seconds)
    {
        var figures = new Figures($"{target} ({kind} seed {seed})", enforceTime: seconds != null);
        var found = true;
        var run = new PCG(1, seed);
        var watch = Stopwatch.StartNew();
        try
        {
            for (var i = 0; i < inputs && (seconds == null || watch.Elapsed.TotalSeconds < seconds); i++)
            {
                // Each input from a generator of its own, so one input can be made again from its seed alone.
                var one = new PCG(run.Next(), run.Next64());
                var inputSeed = one.ToString();
                var input = gen.Generate(one, null!, out _);
                try
                {
                    figures.Measure(() => load(input));
                }
                catch (Exception ex)
                {
                    throw new FuzzFinding($"{target}: input {i + 1} of the {kind} run KERBSIDE_FUZZ_SEED={seed} (CsCheck_Seed={inputSeed}) failed:\n{(print ?? (x => Check.Print(x)))(input)}", ex);
                }
            }
            found = false;
        }
        finally
        {
            figures.Report(output, found);
        }
    }

    private sealed class FuzzFinding(string message, Exception inner) : Exception(message, inner);

    private sealed class Figures(string target, bool enforceTime)
    {
        private long _inputs;
        private double _totalMs;
        private double _maxMs;
        private long _maxBytes;

        public void Measure(Action load)
        {
            var bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            load();
            var seconds = watch.Elapsed.TotalSeconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            _inputs++;
            _totalMs += seconds * 1000;
            _maxMs = Math.Max(_maxMs, seconds * 1000);
            _maxBytes = Math.Max(_maxBytes, bytes);
            if (enforceTime && seconds >= MaxSeconds) throw new TimeoutException($"{target}: one input took {seconds:F2} s to load (limit {MaxSeconds} s).");
            if (bytes >= MaxBytes) throw new InsufficientMemoryException($"{target}: one input allocated {bytes / 1048576} MB while loading (limit {MaxBytes / 1048576} MB).");
        }

        public void Report(ITestOutputHelper output, bool found)
        {
            var outcome = found ? "A FINDING (see above)" : "nothing escaped";
            var line = string.Create(CultureInfo.InvariantCulture,
                $"{target}: {_inputs} inputs, {outcome}; load mean {(_inputs == 0 ? 0 : _totalMs / _inputs):F1} ms, max {_maxMs:F1} ms; most allocated by one load {_maxBytes / 1048576.0:F1} MB");
            output.WriteLine(line);
            if (Environment.GetEnvironmentVariable("KERBSIDE_FUZZ_REPORT") is { Length: > 0 } file)
                lock (ReportGate) File.AppendAllText(file, line + Environment.NewLine);
        }
    }
}
