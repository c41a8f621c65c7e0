namespace Lumberlight.Desktop.Shell;

/// <summary>
/// Runs a command whose result goes to standard output, which may be closed or full (a pipe whose reader left,
/// /dev/full): that ends the command with exit 1 and one line on standard error instead of a crash.
/// </summary>
internal static class StandardOutput
{
    public static int Run(Func<TextWriter, int> command)
    {
        try
        {
            var code = command(Console.Out);
            Console.Out.Flush();
            return code;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A closed descriptor shows as "access denied" around the real cause.
            var cause = (e.InnerException ?? e).Message;
            try
            {
                Console.Error.WriteLine($"Lumberlight: standard output cannot be written ({cause}).");
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nowhere left to say it; the exit code does.
            }

            return ExitCodes.Failure;
        }
    }
}
