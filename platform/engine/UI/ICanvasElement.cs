namespace Vallorin.Engine.UI;

public enum CanvasUpdate { Prelayout, Layout, PostLayout }

/// <summary>An element told when the layout pass has run (scroll views update their bounds then).</summary>
public interface ICanvasElement
{
    void Rebuild(CanvasUpdate executing);
    bool IsDestroyed();
}

/// <summary>Elements registered for the next layout pass; each is told once per registration.</summary>
public static class CanvasUpdateRegistry
{
    public static void RegisterCanvasElementForLayoutRebuild(ICanvasElement element) => Engine.Current.Ui.RegisterForRebuild(element);

    public static void UnRegisterCanvasElementForRebuild(ICanvasElement element) => Engine.Current.Ui.UnregisterForRebuild(element);

    public static bool IsRebuildingLayout() => Engine.Current.Ui.IsRebuildingLayout;
}
