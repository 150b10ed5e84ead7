using Vallorin.Engine;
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

        Assert.True(BootFixture.StepUntil(host, MenuIsUp), string.Join("\n", host.Engine.Log.Entries));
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
}
