using Lumberlight.Engine.Jobs;

namespace Lumberlight.Engine.Tests.Jobs;

/// <summary>The desktop starts the workers first and pins its main thread only after the first frame.</summary>
public class LatePinTests
{
    [Fact]
    public void The_calling_thread_is_pinned_only_when_asked_and_freed_again_at_shutdown()
    {
        var cpus = ThreadAffinity.AllowedCpus;
        if (!OperatingSystem.IsLinux() || cpus.Length < 3)
        {
            return;
        }

        var before = AllowedHere();
        JobSystem.Start(2);
        try
        {
            Assert.True(JobSystem.WorkersPinned);
            Assert.Equal(before, AllowedHere());

            JobSystem.PinCallingThread();
            Assert.Equal(cpus[0].ToString(System.Globalization.CultureInfo.InvariantCulture), AllowedHere());

            // A second call changes nothing.
            JobSystem.PinCallingThread();
            Assert.Equal(cpus[0].ToString(System.Globalization.CultureInfo.InvariantCulture), AllowedHere());
        }
        finally
        {
            JobSystem.Shutdown();
        }

        Assert.Equal(before, AllowedHere());
    }

    [Fact]
    public void Without_pinned_workers_the_calling_thread_stays_free()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var before = AllowedHere();
        JobSystem.Start(0);
        try
        {
            JobSystem.PinCallingThread();
            Assert.Equal(before, AllowedHere());
        }
        finally
        {
            JobSystem.Shutdown();
        }
    }

    // The CPUs the calling thread may run on, as the kernel lists them.
    private static string AllowedHere() =>
        File.ReadLines("/proc/thread-self/status").First(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))
            ["Cpus_allowed_list:".Length..].Trim();
}
