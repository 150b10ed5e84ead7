/*
 * Adds engine-only progression fields; both experience amounts stay 100 unless content sets them.
 */
namespace Vallorin.Client.Bindings;

public partial class ProgressionSpecAsset
{
    public SimulationConfigAsset? simulationConfigAsset;

    public int baseExperienceRequiredForEachLevel = 100;

    public int additionalExperienceRequiredForEachLevel = 100;
}
