using Vallorin.Client;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Hud;
using static Vallorin.Client.Tests.Hud.HudObjects;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The training level from the menu's button: its interface modifications, its hint prompt and its full-screen message.</summary>
[Collection(MatchCollection.Name)]
public sealed class TrainingLevelRoadTests
{
    [Fact]
    public void The_training_hides_the_stances_blocks_the_cards_and_its_hint_asks_before_it_shows_again()
    {
        using var session = new SessionHost();
        session.Host.Click(Find<Button>(MainMenuScene.TrainingButton)!.rectTransform!.WorldRect.center);
        Assert.True(session.Host.StepUntil(() => SceneManager.GetSceneByName(GameUIScene.Name) is { IsLoaded: true }, 600));
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        var popup = EngineObject.FindObjectOfType<MessagePopupView>()!;
        Assert.True(session.Host.StepUntil(() => popup.LastMessage is not null, 180));
        session.Host.Step(2);

        // The level's first event put both modifications on their carriers.
        Assert.Equal(0f, Find<Image>("StancePanel")!.GetComponent<CanvasGroup>()!.alpha);
        Assert.False(Find<Button>("SlotMiner")!.IsInteractable());
        Assert.NotNull(Find<RectTransform>("TutorialPointer"));

        // The hint asks first: "No" shows nothing, "Yes" shows the last message again.
        var last = popup.LastMessage!;
        session.Host.Step(90);
        Assert.False(popup.panel!.activeSelf);
        session.Host.Click(Find<Button>(TutorialPanels.HintButtonName)!.rectTransform!.WorldRect.center);
        session.Host.Step(2);
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.isActiveAndEnabled && t.text == TutorialHintButton.Question);
        session.Host.Click(Find<Button>("LeftButton")!.rectTransform!.WorldRect.center);
        session.Host.Step(2);
        Assert.False(popup.panel.activeSelf);
        session.Host.Click(Find<Button>(TutorialPanels.HintButtonName)!.rectTransform!.WorldRect.center);
        session.Host.Step(2);
        session.Host.Click(Find<Button>("RightButton")!.rectTransform!.WorldRect.center);
        session.Host.Step(2);
        Assert.Equal((true, last), (popup.panel.activeSelf, popup.text!.text));

        // A full-screen message pauses the match; its Continue button hides it and resumes.
        var full = EngineObject.FindObjectOfType<FullScreenMessageView>()!;
        full.ReceivedFullScreenMessage("Training complete.");
        Time.timeScale = 0;
        session.Host.Step(2);
        session.Host.Click(Find<Button>(TutorialPanels.ContinueButtonName)!.rectTransform!.WorldRect.center);
        session.Host.Step(2);
        Assert.Equal((false, 1f), (full.panel!.activeSelf, Time.timeScale));
    }
}
