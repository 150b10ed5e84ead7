/*
 * Checks the double dispatch between component prototypes and ComponentPrototypeVisitor: Dispatch
 * must reach the Visit overload for the prototype's own class, and an overload the visitor leaves
 * alone must throw NotSupportedException. The nested HealthOnly visitor overrides a single
 * overload, so it serves both tests.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Templates;

public sealed class PrototypeVisitorTests
{
    [Fact]
    public void DispatchCallsTheVisitOfThePrototypesOwnClass()
    {
        var visitor = new HealthOnly();

        new Health_Prototype { Max = 12 }.Dispatch(visitor);

        Assert.Equal(12, visitor.SeenMax);
    }

    [Fact]
    public void VisitsNotOverriddenRefuseThePrototype()
    {
        var visitor = new HealthOnly();

        Assert.Throws<NotSupportedException>(() => new Mover_Prototype().Dispatch(visitor));
        Assert.Throws<NotSupportedException>(() => new EntityTransform_Prototype().Dispatch(visitor));
    }

    private sealed class HealthOnly : ComponentPrototypeVisitor
    {
        public int SeenMax { get; private set; }

        public override void Visit(Health_Prototype prototype) => SeenMax = prototype.Max;
    }
}
