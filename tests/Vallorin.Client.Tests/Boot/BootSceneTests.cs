using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Content;
using Vallorin.Engine.UI;

namespace Vallorin.Client.Tests.Boot;

/// <summary>The menus bring the match services, whose runner driver is process-wide: one at a time with the match tests.</summary>
[Collection(MatchCollection.Name)]
public sealed class BootSceneTests : IDisposable
{
    private readonly BootFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private static bool MenuIsUp() => SceneManager.ActiveScene.Name == MainMenuScene.Name && SceneManager.GetSceneByName(BootScene.Name) is null;

    [Fact]
    public void A_cold_boot_downloads_with_progress_then_hands_over_to_the_menu_which_answers_a_click()
    {
        var (host, _) = _fixture.Engine();
        ClientBoot.OpenBootScene(host.Engine, _fixture.Announced);
        host.Step();

        // Frame by frame: once the menu is the active scene, no frame draws the boot screen's texts over it.
        for (var frame = 0; !MenuIsUp(); frame++)
        {
            Assert.True(frame < 3000, string.Join("\n", host.Engine.Log.Entries));
            ContentSystem.For(host.Engine)?.WaitForProgress(TimeSpan.FromMilliseconds(250));
            host.Step();
            if (SceneManager.ActiveScene.Name != MainMenuScene.Name) continue;
            var texts = host.Renderer.LastFrame.Where(d => d.Kind == DrawKind.Text).Select(d => d.Text).ToList();
            Assert.DoesNotContain("Downloading content", texts);
            Assert.Single(texts, t => t == "Vallorin");
        }
        host.Step(3);

        var lines = _fixture.Announced.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        // The first text may already count bytes that came in while the view started.
        Assert.Matches(@"^boot: \d+(\.\d)?KB/[1-9]\d*(\.\d)?KB$", lines[0]);
        Assert.Equal("boot: " + PreLoadContentView.DownloadedText, lines[^1]);
        Assert.True(host.Engine.Audio.HasBankLoaded(MainMenuLoadScene.MasterBank));
        Assert.NotNull(SceneManager.GetSceneByName(ManagersScene.Name));
        var quit = GameObject.Find(MainMenuScene.QuitButton)!.GetComponent<Button>()!;
        host.Click(quit.rectTransform!.WorldRect.center);
        host.Step();
        Assert.Equal([MainMenuScene.QuitQuestion], EngineObject.FindObjectsOfType<Menu.MenuWithChoice>().Select(p => p.text!.text));
    }

    /// <summary>
    /// The frames of a boot with nothing to show may go unshown: on a warm cache from the start until the menu alone is
    /// up; with a download to make, or none possible, only until the boot screen has started, and never again after.
    /// </summary>
    [Theory]
    [InlineData("warm cache", true)]
    [InlineData("cold cache", false)]
    [InlineData("no catalogue", false)]
    public void The_boot_goes_unseen_only_on_its_way_to_the_menu_with_nothing_to_show(string start, bool reachesTheMenuUnseen)
    {
        if (start == "warm cache")
        {
            var (first, _) = _fixture.Engine();
            ClientBoot.OpenBootScene(first.Engine);
            Assert.True(BootFixture.StepUntil(first, MenuIsUp));
        }
        var missing = Path.Combine(_fixture.Cache, "no-such-server");
        var (host, _) = _fixture.Engine(start == "no catalogue" ? new FolderContentSource(missing) : null);
        ClientBoot.OpenBootScene(host.Engine);

        var unseen = 0;
        while (ClientBoot.BootGoesUnseen(host.Engine) && unseen < 600)
        {
            ContentSystem.For(host.Engine)?.WaitForProgress(TimeSpan.FromMilliseconds(250));
            host.Step();
            unseen++;
        }

        Assert.InRange(unseen, 1, 599);
        Assert.Equal(reachesTheMenuUnseen, MenuIsUp());
        if (reachesTheMenuUnseen) return;
        Assert.Equal(BootScene.Name, SceneManager.ActiveScene.Name);
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            Assert.False(ClientBoot.BootGoesUnseen(host.Engine) && !MenuIsUp(), $"the boot went unseen again {i + 1} frames after it showed");
        }
    }
}
