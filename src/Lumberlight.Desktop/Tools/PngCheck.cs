/*
 * Loads a screenshot into memory through raylib and turns the first problem found into an exit
 * code. Run prints what Check returns: null means success on standard output, a message goes to
 * standard error.
 */
using Raylib_cs;

namespace Lumberlight.Desktop.Tools;

/// <summary>Checks a screenshot: the file exists, has the expected size and is not one flat colour.</summary>
internal static class PngCheck
{
    public static int Run(string path, int width, int height)
    {
        var problem = Check(path, width, height);
        if (problem is null)
        {
            Console.Out.WriteLine($"{path}: {width}x{height}, not flat");
            return Shell.ExitCodes.Success;
        }

        Console.Error.WriteLine($"Lumberlight: {path}: {problem}");
        return Shell.ExitCodes.Failure;
    }

    /// <summary>What is wrong with the image, or null when it is good.</summary>
    public static unsafe string? Check(string path, int width, int height)
    {
        if (!File.Exists(path))
        {
            return "no such file";
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var image = Raylib.LoadImage(path);
        try
        {
            // A failed load shows as null Data, not as an exception, so this test comes before
            // size and pixels are read.
            if (image.Data == null)
            {
                return "not a readable image";
            }

            if (image.Width != width || image.Height != height)
            {
                return $"the image is {image.Width}x{image.Height}, not {width}x{height}";
            }

            var colors = Raylib.LoadImageColors(image);
            try
            {
                var first = colors[0];
                // Pixel 0 is the reference, so the loop starts at 1; a 1x1 image skips it and is
                // reported as flat.
                var count = image.Width * image.Height;
                for (var i = 1; i < count; i++)
                {
                    var c = colors[i];
                    // Alpha is not compared: an image that varies only in transparency counts as
                    // flat.
                    if (c.R != first.R || c.G != first.G || c.B != first.B)
                    {
                        // One differing pixel settles it; both finally blocks still free the
                        // native memory.
                        return null;
                    }
                }

                return $"every pixel has the same colour ({first.R}, {first.G}, {first.B})";
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
