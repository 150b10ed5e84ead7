using System.Net;
using System.Net.Sockets;
using Vallorin.Client;
using Vallorin.Engine;
using Vallorin.Engine.Content;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Raylib;
using Vallorin.Server;
using Vallorin.Server.Content;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>The boot as a player meets it: the content download from the server, the cache a second boot finds, a server that is late.</summary>
[Collection(DefaultRunnerCollection.Name)]
public sealed class BootLaunchTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("vallorin-boot-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private string[] BootLines(string output) =>
        [.. output.ReplaceLineEndings("\n").Split('\n').Where(l => l.StartsWith("boot: ", StringComparison.Ordinal))];

    [Fact]
    public void A_fresh_profile_downloads_from_the_embedded_server_and_a_second_boot_finds_the_cache()
    {
        var script = Path.Combine(_home, "menu.txt");
        File.WriteAllText(script, "wait-scene MainMenu\nwait-text Vallorin\n");

        var first = Game("--headless", "--profile", "fresh", "--autoplay", script);
        var lines = BootLines(first);
        Assert.Matches(@"^boot: 0KB/[1-9]\d*(\.\d)?KB$", lines[0]);
        Assert.Equal("boot: Downloaded", lines[^1]);
        Assert.Contains("AUTOPLAY DONE", first, StringComparison.Ordinal);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_home, "vallorin", "fresh", ContentStart.CacheFolderName), "*.bundle"));

        var second = Game("--headless", "--profile", "fresh", "--autoplay", script);
        Assert.Equal(["boot: 0KB/0KB", "boot: Downloaded"], BootLines(second));
        Assert.Contains("AUTOPLAY DONE", second, StringComparison.Ordinal);
    }

    [Fact]
    public void With_the_server_stopped_the_boot_tries_again_every_two_and_a_half_seconds_and_completes_once_it_returns()
    {
        var port = FreePort();
        var server = new Uri($"http://127.0.0.1:{port}/");
        using var host = new HeadlessHost(1600, 900, new EngineOptions { LoadLatencyFrames = 3 });
        using var content = ContentSystem.Install(host.Engine, new ContentOptions
        {
            Source = new HttpContentSource(new Uri(BundleUrl.Expand(BundleUrl.ServerLocationPattern, server))),
            CacheFolder = Path.Combine(_home, "cache"),
        });
        Assert.False(content.Initialize());
        ClientBoot.Register(host.Engine);
        ClientBoot.OpenBootScene(host.Engine);
        var attempts = new List<double>();
        ContentDownloadHandle? seen = null;
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                content.WaitForProgress(TimeSpan.FromMilliseconds(250));
                host.Step();
                if (EngineObject.FindObjectOfType<PreLoadContentView>()?.Operation is { } operation && operation != seen)
                {
                    seen = operation;
                    attempts.Add(host.Engine.Time.RealtimeSinceStartupAsDouble);
                }
            }
        }

        Step(60 * 10);
        Assert.Equal(BootScene.Name, SceneManager.ActiveScene.Name);
        Assert.InRange(attempts.Count, 4, 5);
        foreach (var gap in attempts.Zip(attempts.Skip(1), (a, b) => b - a)) Assert.InRange(gap, PreLoadContentView.RetrySeconds, PreLoadContentView.RetrySeconds + 0.5);

        var data = Directory.CreateTempSubdirectory("vallorin-boot-server-").FullName;
        var running = Start(new ServerOptions { DataFolder = data, Port = port, ContentRoot = Repository.Content });
        try
        {
            for (var i = 0; i < 60 * 30 && SceneManager.ActiveScene.Name != MainMenuScene.Name; i++) Step(1);
            Assert.Equal(MainMenuScene.Name, SceneManager.ActiveScene.Name);
            Assert.True(host.Engine.Audio.HasBankLoaded(MainMenuLoadScene.MasterBank));
        }
        finally
        {
            Stop(running);
            Directory.Delete(data, recursive: true);
        }
    }


    [Fact]
    public void Every_part_of_the_shipped_version_stays_below_a_hundred_so_no_two_versions_share_a_badge()
    {
        foreach (var version in new[] { new EngineOptions().Version, ServerOptions.DefaultGameVersion })
            Assert.All(version.Split('.'), part => Assert.InRange(int.Parse(part, System.Globalization.CultureInfo.InvariantCulture), 0, 99));
    }

    /// <summary>The window mid-boot, on a slowed download: the bar part filled and the "xKB/yKB" text under it, the same texts on standard output.</summary>
    [DisplayFact]
    public void A_screenshot_taken_mid_boot_shows_the_download_bar_and_its_progress_text()
    {
        var shot = Path.Combine(_home, "boot.png");
        var script = Path.Combine(_home, "boot.txt");
        File.WriteAllText(script, $"wait-text \"Downloading content\"\nwait 1\nscreenshot \"{shot}\"\nwait-scene MainMenu 60\n");

        var output = Game(window: true, "--profile", "mid-boot", "--download-rate", "10", "--autoplay", script);

        Assert.Contains(BootLines(output), l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^boot: [1-9][\d.]*KB/[\d.]+KB$") && !l.EndsWith("0KB/0KB", StringComparison.Ordinal));
        Assert.Contains("AUTOPLAY DONE", output, StringComparison.Ordinal);
        var image = PngImage.Read(shot);
        var green = 0;
        // In the 1600 by 900 window the canvas scales its 1920 by 1080 layout to 5/6: the bar spans x 500 to 1100 at y 538 to 558.
        for (var y = 530; y < 566; y += 2)
            for (var x = 500; x < 540; x += 2)
            {
                var p = image.WindowPixel(x, y);
                if (((p >> 16) & 255) > ((p >> 24) & 255) + 40) green++;
            }
        Assert.True(green > 20, $"no filled bar at its left end ({green} green pixels)");
        // The progress text sits under the bar, light on the dark background.
        var bright = 0;
        for (var y = 570; y < 612; y += 2)
            for (var x = 650; x < 950; x += 2)
                if ((image.WindowPixel(x, y) >> 24) > 200) bright++;
        Assert.True(bright > 40, $"no progress text under the bar ({bright} bright pixels)");
    }

    /// <summary>
    /// The very first frame the window shows: on a fresh profile the boot screen with its download bar (the download
    /// slowed so that it is still under way), and once the content is cached already the menu, with no boot screen
    /// before it.
    /// </summary>
    [DisplayFact]
    public void The_first_shown_frame_is_the_download_on_a_cold_cache_and_the_menu_on_a_warm_one()
    {
        var cold = Path.Combine(_home, "cold.png");
        var warm = Path.Combine(_home, "warm.png");
        var script = Path.Combine(_home, "menu.txt");
        File.WriteAllText(script, "wait-scene MainMenu\n");

        Game(window: true, "--profile", "first-frame", "--download-rate", "10", "--screenshot", cold, "--frames", "1");
        Game("--headless", "--profile", "first-frame", "--autoplay", script);
        Game(window: true, "--profile", "first-frame", "--screenshot", warm, "--frames", "1");

        var coldShot = PngImage.Read(cold);
        var warmShot = PngImage.Read(warm);
        Assert.True(coldShot.IsWindowShot && warmShot.IsWindowShot, $"not whole windows: {coldShot.Width}×{coldShot.Height}, {warmShot.Width}×{warmShot.Height}");
        Assert.True(PlayButtonPixels(warmShot) > 100, $"the warm boot's first frame shows no Play button ({PlayButtonPixels(warmShot)} green pixels)");
        Assert.Equal(0, PlayButtonPixels(coldShot));
        // The bar's track lies across the middle, lighter than the boot screen's background at its left.
        var track = 0;
        for (var x = 520; x < 1080; x += 8)
            if (coldShot.WindowPixel(x, 548) != coldShot.WindowPixel(200, 548)) track++;
        Assert.True(track > 50, $"the cold boot's first frame shows no download bar ({track} of 70 points)");
    }

    /// <summary>
    /// The menu drawn on the render thread and drawn on the frame loop's thread, on a warm cache: the same picture to
    /// the pixel. Its first shown frame makes the glyph atlases and textures, which the render thread makes while the
    /// loop waits; a later frame could differ by what arrived in between (the notices).
    /// </summary>
    [DisplayFact]
    public void The_menu_drawn_on_the_render_thread_is_the_menu_drawn_in_place()
    {
        var script = Path.Combine(_home, "menu.txt");
        File.WriteAllText(script, "wait-scene MainMenu\n");
        Game("--headless", "--profile", "render-thread", "--autoplay", script);
        var shots = new Dictionary<string, PngImage>();
        foreach (var mode in new[] { "1", "0" })
        {
            var shot = Path.Combine(_home, $"menu-{mode}.png");
            var (code, output, error) = GameProcess.Run(_home, TimeSpan.FromMinutes(2), window: true, ["--profile", "render-thread", "--screenshot", shot, "--frames", "1"],
                environment: new Dictionary<string, string> { [RaylibRenderer.RenderThreadVariable] = mode });
            Assert.True(code == 0, $"the game exited with {code}: {output}{error}");
            Assert.DoesNotContain("could not move to a render thread", error, StringComparison.Ordinal);
            shots[mode] = PngImage.Read(shot);
        }
        Assert.True(PlayButtonPixels(shots["1"]) > 100 && PlayButtonPixels(shots["0"]) > 100, "the first frame is not the menu");
        var (threaded, inPlace) = (shots["1"].Rgba, shots["0"].Rgba);
        Assert.Equal(inPlace.Length, threaded.Length);
        var changed = 0;
        for (var i = 0; i < threaded.Length; i += 4)
            if (!threaded.AsSpan(i, 4).SequenceEqual(inPlace.AsSpan(i, 4))) changed++;
        Assert.Equal(0, changed);
    }

    /// <summary>Green pixels where the menu's Play button sits: x 570 to 1030, y 672 to 752 of the 1600×900 window.</summary>
    private static int PlayButtonPixels(PngImage image)
    {
        var green = 0;
        for (var y = 672; y < 752; y += 4)
            for (var x = 570; x < 1030; x += 4)
            {
                var p = image.WindowPixel(x, y);
                if (((p >> 16) & 255) > ((p >> 24) & 255) + 40) green++;
            }
        return green;
    }

    private static ServerHost Start(ServerOptions options) => Task.Run(() => ServerHost.StartAsync(options)).GetAwaiter().GetResult();

    private static void Stop(ServerHost host) => Task.Run(() => host.DisposeAsync().AsTask()).GetAwaiter().GetResult();

    private static int FreePort() => FreePorts.Next();

    private string Game(params string[] args) => Game(window: false, args);

    private string Game(bool window, params string[] args)
    {
        var (code, output, error) = GameProcess.Run(_home, TimeSpan.FromMinutes(2), window, args, "the game did not finish");
        Assert.True(code == 0, $"the game exited with {code}: {output}{error}");
        return output;
    }
}
