/*
 * Steps a headless game through its menu scenes and presses buttons, found by object name, to
 * check the way to the account screen and back. The first test needs a login server and a
 * GameInstance that logs in; the second opens the first scene on a bare HeadlessHost, where the
 * account button must be missing. Scene changes take frames, so the tests wait with StepUntil
 * before they look or click.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Online;

namespace Vallorin.Client.Tests.Online;

/// <summary>The way from the first menu to the account screen and back.</summary>
[Collection(MatchCollection.Name)]
public sealed class MainMenuAccountTests
{
    [Fact]
    public void The_first_menu_opens_the_account_screen_and_its_back_button_returns()
    {
        using var profiles = new Profiles();
        using var server = new LoginServer();
        using var game = new GameInstance(server.Address, profiles["A"]);
        ClientBoot.Register(game.Host.Engine);
        ClientBoot.OpenFirstScene(game.Host.Engine);
        game.LogIn();
        Assert.True(game.Host.StepUntil(() => game.With(() => SceneManager.ActiveScene.Name) == MainMenuScene.Name, 100));

        Click(game, MainMenuScene.AccountButton);
        Assert.True(game.Host.StepUntil(() => game.With(() => SceneManager.ActiveScene.Name) == AccountScene.Name, 200));
        Click(game, AccountScene.BackButton);
        Assert.True(game.Host.StepUntil(() => game.With(() => SceneManager.ActiveScene.Name) == MainMenuScene.Name, 200));
    }

    [Fact]
    public void Without_the_online_side_the_first_menu_offers_no_account_button()
    {
        using var host = new HeadlessHost();
        ClientBoot.Register(host.Engine);
        ClientBoot.OpenFirstScene(host.Engine);
        Assert.True(host.StepUntil(() => SceneManager.GetSceneByName(MainMenuScene.Name) is { IsLoaded: true }));
        host.Step();
        // The play button is checked first: it shows that the menu has been built, without which a
        // missing account button would prove nothing.
        Assert.Contains(EngineObject.FindObjectsOfType<Button>(), b => b.gameObject.name == MainMenuScene.PlayButton);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Button>(), b => b.gameObject.name == MainMenuScene.AccountButton);
    }

    private static void Click(GameInstance game, string buttonName)
    {
        Button? button = null;
        // The search is repeated for up to 100 frames, as a new scene's buttons may not exist yet;
        // the match is kept in button for the press.
        Assert.True(game.Host.StepUntil(() => (button = game.With(() => EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.name == buttonName))) != null, 100));
        game.With(button!.Press);
    }
}
