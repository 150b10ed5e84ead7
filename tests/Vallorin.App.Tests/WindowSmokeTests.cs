/*
 * Starts the built game as a separate process, lets it draw one frame into a PNG in the temp
 * folder, and judges that picture by its pixels. The process must end by itself with exit code 0
 * before the file is read. The picture is tested by rough counts, so small changes in the drawing
 * do not break the test.
 */
using System.Diagnostics;

namespace Vallorin.App.Tests;

public class WindowSmokeTests
{
    /// <summary>
    /// Runs the real window backend in a child process (the window library is process-wide) and looks at the screenshot
    /// of its very first frame, which must already show the menu.
    /// </summary>
    [DisplayFact]
    public void FirstFrameShowsTheMenuTitle()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vallorin-smoke-{Guid.NewGuid():N}.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--profile", "smoke-test", "--screenshot", shot, "--frames", "1" }) start.ArgumentList.Add(a);
        // The null sound configuration is used only if the caller has not chosen one and the
        // search finds a file.
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is null && FindAlsaNullConfig() is { } alsa) start.Environment["ALSA_CONFIG_PATH"] = alsa;
        try
        {
            using var process = Process.Start(start)!;
            // Both pipes are drained while the game runs; a full pipe would block the child, and
            // WaitForExit would then run into its two minutes.
            var stderr = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            Assert.True(process.WaitForExit(120_000), "the game did not exit after its screenshot");
            Assert.True(process.ExitCode == 0, "the game failed: " + stderr.Result);
            Assert.True(File.Exists(shot), "no screenshot was written: " + stderr.Result);

            var image = PngImage.Read(shot);
            Assert.True(image.IsWindowShot, $"not the whole window: {image.Width}×{image.Height}");
            var colours = new HashSet<uint>();
            for (var y = 0; y < image.Height; y += 3)
                for (var x = 0; x < image.Width; x += 3) colours.Add(image.Pixel(x, y));
            Assert.True(colours.Count > 20, $"the screenshot looks blank ({colours.Count} colours)");
            // The title is drawn in light text in the upper middle of the screen.
            var bright = 0;
            for (var y = 0; y < image.Height / 4; y += 2)
                for (var x = image.Width / 4; x < image.Width * 3 / 4; x += 2)
                {
                    var p = image.Pixel(x, y);
                    // The three upper bytes must each exceed 200; the lowest byte plays no part.
                    if ((p >> 24) > 200 && ((p >> 16) & 255) > 200 && ((p >> 8) & 255) > 200) bright++;
                }
            Assert.True(bright > 200, $"the title is missing ({bright} bright pixels)");
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that failed before its screenshot still
            // reports its own error.
            File.Delete(shot);
        }
    }

    private static string? FindAlsaNullConfig()
    {
        // Climbs from the test's output folder to the root, so the nearest .ci folder above it
        // wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ".ci", "asound.conf");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
