/*
 * Builds a small interactive scene in code: a camera, a clickable backdrop, two arrows, a help
 * line, a title and the manager that spawns effects. Register stores a builder under the scene
 * name, and Build lays out the objects and hands the manager its title, its sorted prefabs and the
 * Sample callback. From then on GameManager drives everything, recognising what was clicked by
 * object name, so the names given here must match the ones it tests for.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Presentation.Showcase;

/// <summary>
/// A stand-alone scene for trying the match's effects outside a match: every effect of the content's library in
/// name order, spawned with the mouse or the keys (see <see cref="GameManager"/>), with A / S / D for the time scale.
/// </summary>
public static class EffectShowcase
{
    public const string SceneName = "EffectShowcase";

    public static void Register(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The library is looked up inside the builder, so each run of it asks again instead of
        // keeping one from registration.
        engine.Scenes.Register(SceneName, _ => Build(EffectLibrary.For(engine, AssetCatalog.Empty)));
    }

    public static GameManager Build(EffectLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 2, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5;
        camera.backgroundColor = Color.FromHex("#1C2230");

        var bg = new GameObject("BG");
        bg.transform.position = new Vector3(0, 2, 1);
        bg.AddComponent<SpriteRenderer>().size = new Vector2(40, 20);
        bg.GetComponent<SpriteRenderer>()!.color = Color.FromHex("#2A3346");
        bg.GetComponent<SpriteRenderer>()!.sortingOrder = -100;
        // Clicks need a collider to hit. This one lies at z 1, behind the arrows and instructions
        // at z -1, so a ray from the camera at z -10 reaches those first; the manager then sets
        // the hit's Z to 0.
        bg.AddComponent<BoxCollider>().size = new Vector3(40, 20, 0.1f);
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -1.5f, 0.9f);
        ground.AddComponent<SpriteRenderer>().size = new Vector2(40, 3);
        ground.GetComponent<SpriteRenderer>()!.color = Color.FromHex("#33402E");
        ground.GetComponent<SpriteRenderer>()!.sortingOrder = -99;

        // GameManager also finds both arrows by these names when a key steps, to make them pop.
        Arrow("UI-arrow-left", -7.4f, -1);
        Arrow("UI-arrow-right", 7.4f, 1);

        var instructions = new GameObject("Instructions");
        instructions.transform.position = new Vector3(0, -2.2f, -1);
        var help = instructions.AddComponent<WorldText>();
        help.text = "click: spawn here   z / x or arrows: change   space: spawn at the centre   A / S / D: time";
        help.size = 0.28f;
        help.color = Color.FromHex("#C8D0E0");
        help.sortingLayerName = "Foreground";
        instructions.AddComponent<BoxCollider>().size = new Vector3(14, 0.6f, 0.1f);

        var title = new GameObject("Effect Name");
        title.transform.position = new Vector3(0, 6.2f, -1);
        var name = title.AddComponent<WorldText>();
        name.size = 0.5f;
        name.sortingLayerName = "Foreground";

        var manager = new GameObject("Game Manager").AddComponent<GameManager>();
        manager.text_fx_name = name;
        // Ordinal order does not depend on the machine's culture; index_fx counts positions in
        // this list.
        manager.fx_prefabs = [.. library.Specs.Values.OrderBy(s => s.name, StringComparer.Ordinal).Select(s => s.prefab!)];
        manager.onSpawned = Sample;
        manager.gameObject.AddComponent<TimeController>();
        return manager;
    }

    // Numbers and bubbles carry no text of their own; the showcase gives them some.
    internal static void Sample(GameObject effect)
    {
        // A Tick takes precedence, and text that is already filled in is kept.
        if (effect.GetComponent<Tick>() is { } tick) tick.Set("42");
        else if (effect.GetComponentInChildren<WorldText>() is { text.Length: 0 } text) text.text = "Hold the line!";
        // Runs whichever branch was taken above, as an effect may need a radius too.
        effect.GetComponent<ScaleToRadius>()?.Setup(2);
    }

    private static void Arrow(string name, float x, int pointing)
    {
        var arrow = new GameObject(name);
        arrow.transform.position = new Vector3(x, 2, -1);
        var line = arrow.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.width = 0.12f;
        line.startColor = line.endColor = Color.FromHex("#E8ECF4");
        // With pointing 1 the tip is at x 0.3 and the ends at -0.3; -1 mirrors them. The points
        // are local, so the pop's scaling applies to them.
        line.SetPositions([new(-0.3f * pointing, 0.5f, 0), new(0.3f * pointing, 0, 0), new(-0.3f * pointing, -0.5f, 0)]);
        arrow.AddComponent<BoxCollider>().size = new Vector3(1, 1.4f, 0.1f);
        arrow.AddComponent<ShowcaseArrow>();
    }
}
