namespace Vallorin.Deterministic;

/// <summary>A named group of child systems; disabling the group stops its children's updates too.</summary>
public class SystemGroup : SystemBase
{
    private readonly string _name;

    public SystemGroup(string name, params SystemBase[] children) : base(children) => _name = name;

    public override string Name => _name;
}
