using Vallorin.Engine;
using Vallorin.Engine.Audio;

namespace Vallorin.Client.Tests;

/// <summary>A one-event sound bank holding the interface click and the menu music, so tests need no content folder.</summary>
internal static class TestBank
{
    private const string Json = """
        {"name":"Test","events":[{"path":"ui/click","group":"Master/Sounds","spatial":true,"maxDistance":20,
        "recipe":{"duration":0.1,"layers":[{"wave":"sine","frequencyStart":880,"frequencyEnd":440,"gain":0.5,
        "attack":0.005,"decay":0.05,"sustain":0.6,"release":0.04}]}},
        {"path":"music/menu","group":"Master/Music","loop":true,"recipe":{"duration":0.5,"layers":[{"wave":"sine"}]}}]}
        """;

    public static void Load(Engine.Engine engine) => engine.Audio.LoadBank(AudioBank.Parse(Json, "test bank"));
}
