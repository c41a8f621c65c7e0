/*
 * Checks the wake-up signal that job workers sleep on: which implementation is chosen, that
 * repeated sets collapse into one pass, and that no wake is lost or harmful after disposal. The
 * two threaded tests run a waiter thread against the test thread and use bounded waits, so a lost
 * wake fails an assertion.
 */
using System.Runtime.InteropServices;
using Lumberlight.Engine.Jobs;

namespace Lumberlight.Engine.Tests.Jobs;

public sealed class WorkerSignalTests
{
    [Fact]
    public void On_linux_the_signal_is_a_futex()
    {
        using var signal = new WorkerSignal();
        var architecture = RuntimeInformation.ProcessArchitecture;
        // The `or` belongs to the pattern, so the Linux condition applies to both architectures.
        Assert.Equal(OperatingSystem.IsLinux() && architecture is Architecture.X64 or Architecture.Arm64, signal.IsFutex);
    }

    [Fact]
    public void A_signal_set_before_the_wait_lets_it_through_once_however_often_it_was_set()
    {
        using var signal = new WorkerSignal();
        signal.Set();
        signal.Set();
        signal.Wait();

        // The second set changed nothing: the next wait sleeps until another set comes.
        var passed = new ManualResetEventSlim();
        var waiter = new Thread(() =>
        {
            signal.Wait();
            passed.Set();
        });
        waiter.Start();
        Assert.False(passed.Wait(100));
        signal.Set();
        Assert.True(passed.Wait(TimeSpan.FromSeconds(10)));
        waiter.Join();
    }

    [Fact]
    public void Every_set_made_while_the_other_thread_sleeps_or_is_about_to_wakes_it()
    {
        using var signal = new WorkerSignal();
        using var back = new SemaphoreSlim(0);
        const int rounds = 2000;
        var woken = 0;
        var waiter = new Thread(() =>
        {
            for (var i = 0; i < rounds; i++)
            {
                signal.Wait();
                // A plain increment is enough: only the waiter writes the counter, and the test
                // reads it after Join.
                woken++;
                back.Release();
            }
        });
        waiter.Start();
        for (var i = 0; i < rounds; i++)
        {
            // Waiting for the reply before the next Set keeps two sets from merging into one wake,
            // which would leave the waiter short of its 2000 rounds.
            signal.Set();
            Assert.True(back.Wait(TimeSpan.FromSeconds(10)), "wake " + i + " was lost");
        }

        waiter.Join();
        Assert.Equal(rounds, woken);
    }

    [Fact]
    public void A_late_wake_after_the_workers_are_gone_does_nothing()
    {
        // A thread that read the old workers just before a restart may still wake one of them.
        var signal = new WorkerSignal();
        signal.Dispose();
        signal.Set();
        signal.Set();
    }
}
