namespace Vallorin.Engine;

/// <summary>How an engine is set up; every field has a default fit for a test.</summary>
public sealed class EngineOptions
{
    /// <summary>The content folder (fonts, sounds, templates); found from the program's folder when not set.</summary>
    public string? ContentRoot { get; init; } = ContentPaths.Find();

    /// <summary>The profile's data folder (preferences, saves); null keeps preferences in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Frames a scene load takes before its builder runs.</summary>
    public int LoadLatencyFrames { get; init; }

    public int RandomSeed { get; init; } = 1;

    public string Version { get; init; } = "0.1.0";

    /// <summary>The content bucket of this deployment (see <see cref="Content.BundleUrl"/>).</summary>
    public string ContentBucket { get; init; } = Content.BundleUrl.DefaultBucket;

    /// <summary>Opens a web address (http and https only reach it); tests replace it to see what was opened.</summary>
    public Action<Uri>? UrlOpener { get; init; }
}
