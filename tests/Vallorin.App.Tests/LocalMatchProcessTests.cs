using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>
/// The shipped local-match scripts in a fresh process of the game, each on a profile of its own: the music of each
/// phase in turn, the replay the match saved playing back to what the match printed, and the rewind into it.
/// </summary>
public sealed class LocalMatchProcessTests : IDisposable
{
    private const string Profile = "local-match-test";
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("vallorin-local-match-");

    public void Dispose() => _home.Delete(recursive: true);

    private string Replays => Path.Combine(_home.FullName, "vallorin", Profile, "replays");

    private static string ScriptPath(string name) => Path.Combine(Repository.Content, "autoplay", name + ".txt");

    private static string[] Lines(string text) => GameProcess.Lines(text);

    private static string[] Results(IEnumerable<string> lines) => [.. lines.Where(l => l.StartsWith("checksum ", StringComparison.Ordinal) || l.StartsWith("GAME OVER", StringComparison.Ordinal))];

    /// <summary>Runs the game with the profile's data under this test's folder; answers the exit code and the output.</summary>
    private (int Code, string Output, string Error) Run(bool display, params string[] args) =>
        GameProcess.Run(_home.FullName, TimeSpan.FromMinutes(3), display, ["--profile", Profile, .. args]);

    [Fact]
    public void A_resigned_local_match_plays_each_phases_music_and_its_saved_replay_prints_what_it_printed()
    {
        var (code, output, error) = Run(false, "--headless", "--sound-log", "--checksum-every", "60", "--autoplay", ScriptPath("local-resign"));

        Assert.True(code == 0, output + error);
        var lines = Lines(output);
        Assert.Equal("AUTOPLAY DONE", lines[^1]);
        string[] music = ["sound music/menu", "sound music/countdown", "sound music/match", "sound music/game-over", "sound music/menu"];
        Assert.Equal(music, lines.Where(l => l.StartsWith("sound music/", StringComparison.Ordinal)));
        Assert.Contains("GAME OVER winner=Right", output, StringComparison.Ordinal);

        var saved = Assert.Single(Directory.GetDirectories(Replays));
        var replayed = ChildProcess.Exec(typeof(Program).Assembly.Location, "sim", "--replay", saved, "--checksum-every", "60");
        Assert.NotEmpty(Results(lines));
        Assert.Equal(Results(lines), Results(Lines(replayed)));
    }

    [Fact]
    public void A_rewound_match_replays_to_its_result_without_passing_through_the_menu()
    {
        var (code, output, error) = Run(false, "--headless", "--sound-log", "--checksum-every", "60", "--autoplay", ScriptPath("rewind"));

        Assert.True(code == 0, output + error);
        var lines = Lines(output);
        Assert.Equal("AUTOPLAY DONE", lines[^1]);
        var rewind = Array.FindIndex(lines, l => l.EndsWith(": click Rewind", StringComparison.Ordinal));
        var leave = Array.FindIndex(lines, l => l.EndsWith(": click MainMenu", StringComparison.Ordinal));
        Assert.True(rewind > 0 && leave > rewind, output);
        var between = lines[rewind..leave];
        Assert.DoesNotContain("sound music/menu", between);
        Assert.Contains("sound music/match", between);
        // The replay is decided as the match was, at the same tick, and is not saved again.
        var overs = lines.Where(l => l.StartsWith("GAME OVER", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, overs.Length);
        Assert.Equal(overs[0], overs[1]);
        Assert.Single(Directory.GetDirectories(Replays));
    }

    /// <summary>The defeat panel in the real window stands solid over the field: the same colour over sky and over grass.</summary>
    [DisplayFact]
    public void The_defeat_panel_is_pictured_in_the_window_and_the_game_ends_back_in_the_menu()
    {
        var (code, output, error) = Run(true, "--autoplay", ScriptPath("local-resign"));

        Assert.True(code == 0, output + error);
        var lines = Lines(output);
        Assert.Equal("AUTOPLAY DONE", lines[^1]);
        var image = PngImage.Read(Path.Combine(_home.FullName, "local-resign-defeat.png"));
        Assert.True(image.IsWindowShot, $"not the whole window: {image.Width}×{image.Height}");
        var overSky = image.WindowPixel(510, 300);
        var overGrass = image.WindowPixel(510, 600);
        Assert.Equal(overSky, overGrass);
        Assert.NotEqual(image.WindowPixel(20, 300), image.WindowPixel(20, 600));
        Assert.NotEqual(overSky, image.WindowPixel(20, 300));
    }
}
