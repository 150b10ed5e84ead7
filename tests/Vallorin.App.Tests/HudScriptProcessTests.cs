using System.Globalization;
using System.Text.RegularExpressions;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>The shipped camera, joystick and tutorial scripts, each in a fresh headless process of the game.</summary>
public sealed partial class HudScriptProcessTests : IDisposable
{
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("vallorin-hud-scripts-");

    public void Dispose() => _home.Delete(recursive: true);

    private string[] Play(string script, bool events = false)
    {
        string[] args = ["--profile", "hud-" + Path.GetFileNameWithoutExtension(script), "--headless", .. (events ? ["--events"] : Array.Empty<string>()),
            "--autoplay", Path.Combine(Repository.Content, "autoplay", script)];
        var (code, output, error) = GameProcess.Run(_home.FullName, TimeSpan.FromMinutes(4), window: false, args);
        var lines = GameProcess.Lines(output);
        Assert.True(code == 0, output + error);
        Assert.Equal("AUTOPLAY DONE", lines[^1]);
        return lines;
    }

    /// <summary>The camera x and orthographic size noted by each camera-x step, in script order.</summary>
    private static (float X, float Size)[] CameraNotes(string[] lines) =>
        [.. lines.Select(l => CameraX().Match(l)).Where(m => m.Success)
            .Select(m => (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))];

    private static float[] CameraXs(string[] lines) => [.. CameraNotes(lines).Select(n => n.X)];

    [Fact]
    public void Dragging_the_field_the_wheel_and_the_presets_move_the_camera_between_the_intro_and_the_game_over_zoom()
    {
        var notes = CameraNotes(Play("camera.txt"));
        Assert.Equal(8, notes.Length);
        var xs = notes.Select(n => n.X).ToArray();
        var (intro, start, dragged, wheeled, leftBase, middle, rightBase, over) = (notes[0], xs[1], xs[2], xs[3], xs[4], xs[5], xs[6], notes[7]);
        Assert.Equal((0f, 23f), intro); // the whole field, from its middle, until the start
        Assert.True(start < -10, $"the match opens on the left base: {start}");
        Assert.True(dragged > start + 10, $"dragging the field left carries the view right: {start} -> {dragged}");
        Assert.True(wheeled < dragged - 5, $"the wheel turned down scrolls back: {dragged} -> {wheeled}");
        Assert.True(leftBase < wheeled && middle > leftBase + 10 && rightBase > middle + 10, string.Join(", ", xs));
        Assert.Equal(-rightBase, leftBase, 1); // the presets of the two bases mirror each other
        // The player resigned: the closer game-over shot stands on the player's own fallen base.
        Assert.True(over.Size < notes[6].Size && over.X < leftBase, $"{over} after {notes[6]}");
    }

    [Fact]
    public void The_joystick_walks_the_controlled_unit_and_its_buttons_strike_and_use_its_ability()
    {
        var lines = Play("joystick.txt", events: true);
        var unit = lines.Select(l => Selected().Match(l)).First(m => m.Success).Groups[1].Value;
        var xs = CameraXs(lines);
        Assert.Equal(3, xs.Length);
        Assert.True(xs[1] > xs[0] + 2, $"steered right, the camera follows: {xs[0]} -> {xs[1]}");
        Assert.True(xs[2] < xs[1] - 2, $"steered left, it comes back: {xs[1]} -> {xs[2]}");
        int After(string step) => Array.FindIndex(lines, l => l.Contains(step, StringComparison.Ordinal));
        var strike = Array.FindIndex(lines, After("press ControlAttack"), l => l.Contains($"EventUnitAttackStrike Unit={unit}", StringComparison.Ordinal));
        var rage = Array.FindIndex(lines, After("press Ability0"), l => l.Contains($"EventRageEffect entityRef={unit}", StringComparison.Ordinal));
        Assert.True(strike > 0 && rage > 0, string.Join("\n", lines));
    }

    [Fact]
    public void The_training_level_is_played_to_its_end_through_its_prompts()
    {
        var lines = Play("tutorial.txt", events: true);
        string[] said =
        [
            "Welcome to the training grounds. Tap your recruit.", "Drag the joystick to walk.", "Press Strike to swing your sword.",
            "Press Release Control to let your recruit go.", "Train a miner.", "Tap the miner and send it to the crystal.",
            "Your army holds the line in defence.", "Garrisoned, it shelters by the statue.", "Now order the attack.", "Well done!",
        ];
        Assert.Equal(said, lines.Select(l => Message().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value));
        // Each prompt waited for the player: the deselect prompt came before the release that answered it.
        Assert.True(Array.FindIndex(lines, l => l.Contains("let your recruit go", StringComparison.Ordinal)) < Array.FindIndex(lines, l => l.EndsWith("click ReleaseControl", StringComparison.Ordinal)));
        Assert.Equal(10, lines.Count(l => l.Contains("EventTellUserToPerformAction", StringComparison.Ordinal) && l.StartsWith("tick=", StringComparison.Ordinal)));
        Assert.Equal(2, lines.Count(l => l.Contains("EventAddModification modification=interface/tutorial-", StringComparison.Ordinal)));
        Assert.Equal(2, lines.Count(l => l.Contains("EventRemoveModification modification=interface/tutorial-", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith("GAME OVER winner=Left", StringComparison.Ordinal));
    }

    [GeneratedRegex(@"EventOnMessage Message=""(.*)""$")]
    private static partial Regex Message();

    [GeneratedRegex(@"camera-x x=(-?[0-9.]+) size=([0-9.]+)")]
    private static partial Regex CameraX();

    [GeneratedRegex(@"EventUnitSelected Unit=(Entity:[0-9]+:[0-9]+) Player=0")]
    private static partial Regex Selected();
}
