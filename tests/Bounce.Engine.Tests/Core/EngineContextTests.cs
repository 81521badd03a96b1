/*
 * An engine builds its context object through the factory on the first call and hands back that
 * same object afterwards, separately for each engine. Asking the same engine for a different
 * context type throws, and the message names the type it already holds.
 */
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Core;

public class EngineContextTests
{
    private sealed class LayerContext
    {
        public readonly GameEngine Engine;
        public LayerContext(GameEngine engine) => Engine = engine;
    }

    private sealed class OtherContext { }

    [Fact]
    public void An_engine_makes_its_context_once_and_refuses_a_second_kind()
    {
        var first = new GameEngine();
        var second = new GameEngine();
        int made = 0;
        LayerContext Make(GameEngine e) { made++; return new LayerContext(e); }

        var context = first.Context(Make);
        Assert.Same(first, context.Engine);
        Assert.Same(context, first.Context(Make));
        Assert.NotSame(context, second.Context(Make));
        // Three calls used the factory argument, but it ran just once for each of the two engines.
        Assert.Equal(2, made);

        var refusal = Assert.Throws<InvalidOperationException>(() => first.Context(_ => new OtherContext()));
        Assert.Contains("LayerContext", refusal.Message);
    }
}
