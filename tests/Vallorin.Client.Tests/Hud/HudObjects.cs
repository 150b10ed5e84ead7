using Vallorin.Engine;

namespace Vallorin.Client.Tests.Hud;

/// <summary>Finds the match interface's parts by their object names, as scripts click them.</summary>
internal static class HudObjects
{
    /// <summary>The active component of that type on the object of that name, if any.</summary>
    public static T? Find<T>(string name) where T : Component =>
        EngineObject.FindObjectsOfType<T>().FirstOrDefault(c => c.gameObject.name == name && c.gameObject.activeInHierarchy);
}
