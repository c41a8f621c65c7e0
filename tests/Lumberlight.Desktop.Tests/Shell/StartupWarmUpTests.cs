using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Tests.Shell;

public sealed class StartupWarmUpTests
{
    /// <summary>
    /// The warm-up finds what it is there for: the physics library's fully optimised contact solver and the fog's
    /// kernel. A library update that renamed or unmarked them would otherwise make it silently do nothing.
    /// </summary>
    [Fact]
    public void The_warm_up_compiles_the_contact_solver_and_the_fog_kernel()
    {
        Assert.True(StartupWarmUp.Run() >= 8);
    }

    /// <summary>
    /// Whatever goes wrong on the warm-up's thread is logged, not lost with its task, and the run waits for the
    /// warm-up to end before it goes on to close its log.
    /// </summary>
    [Fact]
    public void A_failing_warm_up_is_logged_and_ended_before_the_run_goes_on()
    {
        var lines = new List<LogLine>();
        using var release = new ManualResetEventSlim();
        var ended = false;
        using (Log.AddSink(l =>
        {
            lock (lines)
            {
                lines.Add(l);
            }
        }))
        {
            var warmUp = StartupWarmUp.Begin(() =>
            {
                release.Wait();
                ended = true;
                throw new InvalidOperationException("no table today");
            });
            release.Set();
            warmUp.Dispose();
            Assert.True(ended);
        }

        lock (lines)
        {
            var line = Assert.Single(lines, l => l.Message.Contains("no table today", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Error, line.Level);
        }
    }
}
