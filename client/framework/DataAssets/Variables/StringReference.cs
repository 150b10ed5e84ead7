namespace Vallorin.Framework.DataAssets.Variables;

/// <summary>A record field holding either a fixed text or a shared string variable; reads and writes go to the variable when set.</summary>
[Serializable]
public sealed class StringReference
{
    private string? _constantValue;
    private readonly StringVariable? _variable;

    public StringReference(string? constantValue = null) => _constantValue = constantValue;

    public StringReference(StringVariable variable) => _variable = variable;

    public string? Value
    {
        get => _variable != null ? _variable.Value : _constantValue;
        set
        {
            if (_variable != null) _variable.Value = value;
            else _constantValue = value;
        }
    }
}
