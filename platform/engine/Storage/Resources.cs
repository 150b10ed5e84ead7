namespace Vallorin.Engine;

/// <summary>The current engine's resources by path; see <see cref="Storage.ResourceRegistry"/>.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Engine.Current.Resources.Load<T>(path);
    public static T[] LoadAll<T>(string path) where T : class => Engine.Current.Resources.LoadAll<T>(path);
    public static void Register<T>(string path, Func<T> factory) where T : class => Engine.Current.Resources.Register(path, factory);
}
