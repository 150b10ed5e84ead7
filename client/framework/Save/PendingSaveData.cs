namespace Vallorin.Framework.Save;

/// <summary>One text value waiting to be sent to the cloud save.</summary>
public sealed record PendingSaveData(string Key, string Value)
{
    public override string ToString() => Key + " " + Value;
}
