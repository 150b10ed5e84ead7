namespace Vallorin.Engine.Tests;

/// <summary>Each engine's context keeps one value per type, apart from every other type and every other engine's.</summary>
public class EngineContextTests
{
    private sealed class A
    {
    }

    private sealed class B
    {
    }

    private sealed class Late
    {
    }

    [Fact]
    public void ValuesStayWithTheirTypeAndTheirContext()
    {
        var one = new EngineContext();
        var two = new EngineContext();
        var made = 0;
        var a = one.Get(() => { made++; return new A(); });
        Assert.Same(a, one.Get(() => { made++; return new A(); }));
        Assert.Equal(1, made);
        Assert.False(one.TryGet<B>(out _));
        Assert.False(two.TryGet<A>(out _));
        Assert.NotSame(a, two.Get<A>());

        var b = new B();
        one.Set(b);
        Assert.True(one.TryGet<B>(out var gotB));
        Assert.Same(b, gotB);
        Assert.Same(a, one.Get<A>());

        one.Remove<A>();
        Assert.False(one.TryGet<A>(out _));
        Assert.NotSame(a, one.Get<A>());
        Assert.Same(b, one.Get<B>());
        // Removing from a context that never held the type, or one that has never grown to it, is nothing.
        two.Remove<Late>();
        new EngineContext().Remove<A>();
    }

    [Fact]
    public void AValueSetToNullIsHeldAsNull()
    {
        var context = new EngineContext();
        context.Set<A>(null!);
        Assert.True(context.TryGet<A>(out var value));
        Assert.Null(value);
        Assert.Null(context.Get<A>(() => throw new InvalidOperationException("held already")));
    }
}
