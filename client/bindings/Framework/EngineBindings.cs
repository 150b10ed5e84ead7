using Vallorin.Client.Bindings;

// The game's asset types and prototypes, and the framework's own (entity templates, maps, movement, views).
[assembly: EngineBindings(typeof(Vallorin.Simulation.SlottableSpec), typeof(Vallorin.Deterministic.AssetObject))]
