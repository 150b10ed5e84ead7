using Vallorin.Engine.Audio;

namespace Vallorin.Engine.Backends;

/// <summary>The few interfaces the engine draws, reads and plays through.</summary>
public sealed record EngineBackend(IWindow Window, IRenderer Renderer, IInputSource Input, IAudioBackend Audio, IClock Clock, IUtcSource Utc);
