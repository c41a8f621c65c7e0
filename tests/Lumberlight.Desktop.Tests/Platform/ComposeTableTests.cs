/*
 * Checks on Linux that ComposeTable.LeaveOut, even when called twice, keeps a value the
 * environment already had and otherwise leaves ComposeTable.Empty in effect.
 */
using Lumberlight.Desktop.Platform;

namespace Lumberlight.Desktop.Tests.Platform;

public sealed class ComposeTableTests
{
    [Fact]
    public void X_reads_an_empty_compose_table_unless_the_player_chose_one()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var chosen = Environment.GetEnvironmentVariable(ComposeTable.Variable);

        ComposeTable.LeaveOut();
        ComposeTable.LeaveOut();

        Assert.Equal(chosen ?? ComposeTable.Empty, ComposeTable.Current());
    }
}
