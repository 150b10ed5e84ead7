using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>The quick-camera buttons: hidden before the start and while a unit is controlled, faded out at the end they would jump past.</summary>
public sealed class QuickCameraControlButtons : FrameView
{
    public const float EdgeShare = 0.1f;

    public GameObject? leftButton;
    public GameObject? rightButton;
    public CanvasGroup? leftCanvas;
    public CanvasGroup? rightCanvas;
    public FloatVariable? cameraNormalizedPosition;

    private DeterministicGame<Frame>? _subscribed;

    public EntityHandle EntitySelected { get; private set; }

    protected override void Update()
    {
        var game = MatchViewContext.Current.Game;
        if (game is null || ReferenceEquals(game, _subscribed)) return;
        _subscribed = game;
        EntitySelected = EntityHandle.None;
        game.Events.Subscribe<EventOnGameStart>(this, _ => EntitySelected = EntityHandle.None);
        game.Events.Subscribe<EventUnitSelected>(this, e =>
        {
            if (game.PlayerIsLocal(e.Player) && game.Session.Mode != DeterministicGameMode.Replay) EntitySelected = e.Unit;
        });
    }

    protected override unsafe void FixedUpdate()
    {
        // Before the start the intro shot shows the whole field, where there is nothing to jump to.
        var started = PredictedFrame is not { } frame || frame.Global->HasGameStarted;
        var free = started && EntitySelected == EntityHandle.None;
        leftButton?.SetActive(free);
        rightButton?.SetActive(free);
        var position = cameraNormalizedPosition?.Value ?? 0.5f;
        Show(leftCanvas, position > EdgeShare);
        Show(rightCanvas, position < 1 - EdgeShare);
    }

    private static void Show(CanvasGroup? group, bool usable)
    {
        if (group is null) return;
        group.alpha = usable ? 1 : 0.2f;
        group.interactable = usable;
    }
}
