using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class GoldInterestSystem : SystemMainThreadFilter<Frame, Team, GoldInterest>;
