using Quantum.Core;

namespace Quantum;

/// <summary>A place on a statue for decorations.</summary>
public class StatueAttachmentPoint : AssetObject;
