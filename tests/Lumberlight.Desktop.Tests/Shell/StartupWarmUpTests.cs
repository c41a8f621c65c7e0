using Lumberlight.Desktop.Shell;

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
}
