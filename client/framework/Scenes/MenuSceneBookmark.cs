using Vallorin.Engine;

namespace Vallorin.Scenes;

/// <summary>Records the name of the menu scene that holds it, so the match flow knows which menu to leave and come back to.</summary>
public sealed class MenuSceneBookmark : Behaviour
{
    public const string DefaultScene = "MainMenu";

    /// <summary>Per engine, like every process-wide value of the client; "MainMenu" until a bookmark starts.</summary>
    public static string LastBookmarkScene
    {
        get => Bookmark.Scene;
        set => Bookmark.Scene = value;
    }

    private static Holder Bookmark => Engine.Engine.Current.Context.Get<Holder>();

    protected override void Start() => LastBookmarkScene = gameObject.scene.Name;

    private sealed class Holder
    {
        public string Scene = DefaultScene;
    }
}
