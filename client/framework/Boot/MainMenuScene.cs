using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Fonts;
using Vallorin.Engine.UI;
using Vallorin.Match;
using Vallorin.Menu;
using Vallorin.Music;
using Vallorin.Scenes;

namespace Vallorin.Client;

/// <summary>
/// The first menu: a card list whose entries show a notification, ask a two-choice question and change scene (to a
/// fresh copy of this menu) under the loading screen. It loads the service scene it depends on.
/// </summary>
public static class MainMenuScene
{
    public const string Name = MenuSceneBookmark.DefaultScene;

    public const string NotificationText = "Welcome to Vallorin.";
    public const string QuestionText = "Show another notification?";
    public const string AnswerText = "Here is another one.";

    /// <summary>The object name of the button that starts a local match.</summary>
    public const string PlayButton = "Play";

    /// <summary>The object name of the button that starts the training level, and that level's GUID.</summary>
    public const string TrainingButton = "Training";
    public const long TrainingLevel = 7400301;

    /// <summary>The object names of the newer-version notice and its button.</summary>
    public const string UpdateNotice = "UpdateNotice";
    public const string UpdateButton = "UpdateButton";

    /// <summary>The object name of the button that opens the account screen.</summary>
    public const string AccountButton = "Account";

    public static void Build(Scene scene)
    {
        var assets = ShellAssets.Current;

        var shell = new GameObject("MenuShell");
        shell.AddComponent<MenuSceneBookmark>();
        var dependencies = shell.AddComponent<SceneDependencyLoader>();
        dependencies.scenes = [ManagersScene.Name];
        dependencies.isLoading = assets.isLoadingScene;

        var canvas = UiBuilder.CreateCanvas("MenuCanvas");
        UiBuilder.CreateImage("Background", canvas.transform, new Color(0.08f, 0.09f, 0.12f));
        var title = UiBuilder.CreateText("Title", canvas.transform, "Vallorin", 96);
        var titleRect = title.rectTransform!;
        titleRect.anchorMin = new Vector2(0, 1);
        titleRect.anchorMax = Vector2.One;
        titleRect.pivot = new Vector2(0.5f, 1);
        titleRect.sizeDelta = new Vector2(0, 160);
        titleRect.anchoredPosition = new Vector2(0, -80);

        var cards = UiBuilder.CreateRect("Cards", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(640, 420), new Vector2(0, -60));
        var layout = cards.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 24;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        UiBuilder.CreateButton("Card", cards, "").rectTransform!.sizeDelta = new Vector2(560, 96);

        var list = canvas.gameObject.AddComponent<MenuEntryList>();
        list.cardParent = cards;
        list.clickCue = assets.clickCue;
        list.entries.Add(new MenuEntry("Show a notification", () => NotificationPopup.Show(NotificationText)));
        list.entries.Add(new MenuEntry("Ask a question", () =>
            MenuWithChoice.Prompt(QuestionText, null, () => NotificationPopup.Show(AnswerText), "No", "Yes")));
        list.entries.Add(new MenuEntry("Reload the menu", () => assets.onSceneLoadRequest.Raise(Name)));

        // The account screen exists only where the online side started.
        if (Engine.Engine.Current.Scenes.IsRegistered(Online.AccountScene.Name))
        {
            var account = UiBuilder.CreateButton(AccountButton, canvas.transform, "Account", fontSize: 28);
            var accountRect = account.rectTransform!;
            // Top right: the player's name badge holds the top left corner.
            accountRect.anchorMin = accountRect.anchorMax = accountRect.pivot = Vector2.One;
            accountRect.sizeDelta = new Vector2(200, 64);
            accountRect.anchoredPosition = new Vector2(-24, -16);
            account.onClick.AddListener(() =>
            {
                assets.clickCue.Play();
                assets.onSceneLoadRequest.Raise(Online.AccountScene.Name);
            });
            BuildUpdateNotice(canvas.transform);
        }

        if (!MatchSession.IsInstalled(Engine.Engine.Current)) return;
        BuildPlay(shell, canvas.transform, assets);
    }

    /// <summary>The notice of a newer published version, under the title, hidden until the backend tells of one.</summary>
    private static void BuildUpdateNotice(Transform canvas)
    {
        var notice = UiBuilder.CreateImage(UpdateNotice, canvas, new Color(0.45f, 0.32f, 0.12f), cornerRadius: 10);
        var rect = notice.rectTransform!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(900, 64);
        rect.anchoredPosition = new Vector2(0, -236);
        var text = UiBuilder.CreateText("UpdateText", notice.transform, "", 26);
        var textRect = text.rectTransform!;
        textRect.anchorMin = Vector2.Zero;
        textRect.anchorMax = new Vector2(0.75f, 1);
        textRect.sizeDelta = Vector2.Zero;
        var update = UiBuilder.CreateButton(UpdateButton, notice.transform, "Update", fontSize: 26);
        var updateRect = update.rectTransform!;
        updateRect.anchorMin = updateRect.anchorMax = updateRect.pivot = new Vector2(1, 0.5f);
        updateRect.sizeDelta = new Vector2(180, 48);
        updateRect.anchoredPosition = new Vector2(-8, 0);
        var checker = canvas.gameObject.AddComponent<VersionCheckerPanel>();
        checker.onLoggedIn = Online.BackendAssets.Current.onBackendConnected;
        checker.panel = notice.gameObject;
        checker.text = text;
        checker.button = update;
    }

    private static void BuildPlay(GameObject shell, Transform canvas, ShellAssets assets)
    {
        var match = MatchAssets.Current;
        var music = shell.AddComponent<MusicTrigger>();
        music.collectionToTrigger = match.menuMusic;
        var play = UiBuilder.CreateButton(PlayButton, canvas, "Play", background: new Color(0.22f, 0.45f, 0.3f), fontSize: 40);
        var playRect = play.rectTransform!;
        playRect.anchorMin = playRect.anchorMax = playRect.pivot = new Vector2(0.5f, 0);
        playRect.sizeDelta = new Vector2(560, 110);
        playRect.anchoredPosition = new Vector2(0, 70);
        var engine = Engine.Engine.Current;
        play.onClick.AddListener(() =>
        {
            assets.clickCue.Play();
            // A second press while a match loads would start a second match.
            if (match.gameLoadingData.IsInGame.Value) return;
            match.onLocalGameStartRequested.Raise(MatchSession.LocalMatchRequest(engine));
        });

        // The training level, where the content has it: its own map, game type and loadout.
        if (match.defaultGameConfigData.Content?.FindAsset<Simulation.LevelSpec>(new Deterministic.AssetGuid(TrainingLevel)) is not { } level) return;
        var training = UiBuilder.CreateButton(TrainingButton, canvas, "Training", background: new Color(0.24f, 0.32f, 0.45f), fontSize: 30);
        var trainingRect = training.rectTransform!;
        trainingRect.anchorMin = trainingRect.anchorMax = trainingRect.pivot = new Vector2(0.5f, 0);
        trainingRect.sizeDelta = new Vector2(360, 72);
        trainingRect.anchoredPosition = new Vector2(480, 88);
        training.onClick.AddListener(() =>
        {
            assets.clickCue.Play();
            if (match.gameLoadingData.IsInGame.Value) return;
            match.onLocalGameStartRequested.Raise(new Match.GameStarter.GameStartParameters
            {
                gameTypeSpecRef = level.AssetRefGameTypeSpec,
                mapGuid = level.AssetRefMap.Id.Value,
                assetRefLevelSpec = new Simulation.AssetRefLevelSpec(level.Guid),
                disableUserCustomLoadout = true,
            });
        });
    }
}
