namespace Vallorin.Simulation;

public static class SlottableSpecExtensions
{
    /// <summary>Whether the card carries the configuration's general tag.</summary>
    public static bool IsGeneral(this SlottableSpec spec, Frame frame)
    {
        ArgumentNullException.ThrowIfNull(spec);
        ArgumentNullException.ThrowIfNull(frame);
        return spec.IsGeneral(frame, frame.SimulationConfig.GeneralTagSpecRef);
    }
}
