using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Scenes;

/// <summary>A request naming a scene of the remote content system.</summary>
public sealed class AssetRefEventChannel : AbstractEventChannel<RemoteSceneReference>;
