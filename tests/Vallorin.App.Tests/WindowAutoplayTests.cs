using System.Diagnostics;

namespace Vallorin.App.Tests;

public class WindowAutoplayTests
{
    /// <summary>
    /// A script in the real window (a child process: the window library is process-wide): the injected mouse clicks
    /// the Quit button, the injected key goes through, and the screenshot step writes the frame with its question on it.
    /// </summary>
    [DisplayFact]
    public void AScriptClicksAndPicturesTheMenuInTheWindow()
    {
        var folder = Directory.CreateTempSubdirectory("vallorin-autoplay-");
        var shot = Path.Combine(folder.FullName, "shots", "menu.png");
        var script = Path.Combine(folder.FullName, "menu.txt");
        File.WriteAllText(script, $"wait-scene MainMenu\naccept-notices\nkey Escape\nclick Quit\nwait-text \"Quit Vallorin?\"\nwait 0.3\nscreenshot \"{shot}\"\n");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--profile", "autoplay-window-test", "--autoplay", script, "--sound-log" }) start.ArgumentList.Add(a);
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is null && FindAlsaNullConfig() is { } alsa) start.Environment["ALSA_CONFIG_PATH"] = alsa;
        try
        {
            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            Assert.True(process.WaitForExit(120_000), "the game did not end with its script");
            Assert.True(process.ExitCode == 0, $"the game failed: {stdout.Result}{stderr.Result}");
            var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal("AUTOPLAY DONE", lines[^1]);
            Assert.Contains("sound ui/click", lines);

            var image = PngImage.Read(shot);
            Assert.True(image.IsWindowShot, $"not the whole window: {image.Width}×{image.Height}");
            // The question's panel spans the middle, one colour over the dimmed menu beside it.
            var beside = image.WindowPixel(100, 330);
            var panel = 0;
            for (var x = 500; x < 1100; x += 4)
                if (image.WindowPixel(x, 330) != beside) panel++;
            Assert.True(panel > 100, $"no question in the middle of the screenshot ({panel} pixels)");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static string? FindAlsaNullConfig()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ".ci", "asound.conf");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
