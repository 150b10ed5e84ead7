using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

/// <summary>
/// The world pass walks only the subtrees whose count says they hold a renderer or a camera, and keeps each root's
/// findings until something below it changes; each scene keeps its roots' findings and looks again only at the roots
/// marked since its last walk. After a random mix of additions, destructions (some from callbacks), reparenting,
/// sibling moves, copies, activation, scene loads and unloads, particle systems filling and going empty, one at a time
/// or several between walks, it must find what the plain listing of every object finds (less the particle systems
/// holding no particles), in the same order, and every count must match a recount; the finds by type, name and tag,
/// walked by hand, must answer as that listing does.
/// </summary>
public class DrawableWalkTests
{
    private sealed class Plain : Behaviour;

    /// <summary>Makes a child with a renderer when enabled and destroys its first child when disabled.</summary>
    private sealed class Meddler : Behaviour
    {
        protected internal override void OnEnable()
        {
            var child = new GameObject("made by " + name);
            child.AddComponent<SpriteRenderer>();
            child.transform.SetParent(transform, false);
        }

        protected internal override void OnDisable()
        {
            if (transform.childCount > 0) DestroyImmediate(transform.GetChild(0).gameObject);
        }
    }

    private static readonly Type[] Kinds = [typeof(SpriteRenderer), typeof(LineRenderer), typeof(Camera), typeof(Plain), typeof(Meddler), typeof(ParticleSystem)];

    [Theory]
    [InlineData(11, 1)]
    [InlineData(12, 1)]
    [InlineData(13, 1)]
    [InlineData(14, 6)]
    [InlineData(15, 6)]
    public void TheSkippingWalkFindsWhatThePlainListingFinds(int seed, int opsPerWalk)
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var random = new Random(seed);
        var scenes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var name = "Extra" + i;
            scenes.Add(name);
            engine.Scenes.Register(name, _ =>
            {
                for (var k = 0; k < 3; k++) new GameObject(name + " object").AddComponent(Kinds[k]);
            });
        }

        GameObject? Pick()
        {
            var all = AllObjects(engine);
            return all.Count == 0 ? null : all[random.Next(all.Count)];
        }

        for (var op = 0; op < 1500; op++)
        {
            var go = Pick();
            switch (random.Next(14))
            {
                case 0 or 1:
                    {
                        var made = new GameObject("o" + op) { tag = random.Next(3) == 0 ? "Marked" : "Untagged" };
                        Shorten(made.AddComponent(Kinds[random.Next(Kinds.Length)]));
                        if (go != null && random.Next(3) > 0) made.transform.SetParent(go.transform, random.Next(2) == 0);
                        break;
                    }
                case 2:
                    if (go != null) Shorten(go.AddComponent(Kinds[random.Next(Kinds.Length)]));
                    break;
                case 3:
                    {
                        var parts = go?.Components.Where(c => c is not Transform && !c.IsDestroyed).ToList();
                        if (parts is not { Count: > 0 }) break;
                        var c = parts[random.Next(parts.Count)];
                        if (random.Next(2) == 0) EngineObject.DestroyImmediate(c);
                        else EngineObject.Destroy(c);
                        break;
                    }
                case 4:
                    if (go is null || random.Next(3) > 0) break;
                    if (random.Next(2) == 0) EngineObject.DestroyImmediate(go);
                    else EngineObject.Destroy(go);
                    break;
                case 5:
                    {
                        var parent = Pick();
                        if (go is null) break;
                        if (parent is null || parent.transform.IsChildOf(go.transform) || random.Next(4) == 0) go.transform.SetParent(null, random.Next(2) == 0);
                        else go.transform.SetParent(parent.transform, random.Next(2) == 0);
                        break;
                    }
                case 6:
                    go?.SetActive(!go.activeSelf);
                    break;
                case 7:
                    if (go?.Components.OfType<Behaviour>().FirstOrDefault() is { } b) b.enabled = !b.enabled;
                    break;
                case 8:
                    if (go != null) EngineObject.Instantiate(go, random.Next(2) == 0 ? null : Pick()?.transform);
                    break;
                case 9:
                    if (go != null && random.Next(4) == 0) EngineObject.DontDestroyOnLoad(go);
                    break;
                case 10:
                    {
                        var name = scenes[random.Next(scenes.Count)];
                        if (engine.Scenes.GetSceneByName(name) is { } loaded) engine.Scenes.UnloadSceneAsync(loaded);
                        else engine.Scenes.LoadSceneAsync(name);
                        break;
                    }
                case 11:
                    go?.transform.SetSiblingIndex(random.Next(-1, 4));
                    break;
                case 12:
                    {
                        var systems = AllObjects(engine).SelectMany(o => o.GetComponents<ParticleSystem>()).ToList();
                        if (systems.Count == 0) break;
                        var system = systems[random.Next(systems.Count)];
                        switch (random.Next(6))
                        {
                            case 0:
                                system.Emit(random.Next(1, 3));
                                break;
                            case 1:
                                system.Clear();
                                break;
                            case 2:
                                system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                                break;
                            case 3:
                                system.Stop();
                                break;
                            case 4:
                                {
                                    var particles = new Particle[3];
                                    system.GetParticles(particles);
                                    system.SetParticles(particles, random.Next(3));
                                    break;
                                }
                            default:
                                system.Play();
                                break;
                        }
                        break;
                    }
                default:
                    host.Step();
                    break;
            }
            if (op % opsPerWalk == 0) AssertCountsAndWalk(engine);
        }

        // Particles that live a few frames, so systems go empty and fill again as the steps go.
        void Shorten(Component made)
        {
            if (made is not ParticleSystem system) return;
            system.startLifetime = 0.02f + 0.1f * random.Next(3);
            system.rateOverTime = 20 * random.Next(3);
            system.loop = random.Next(2) == 0;
            system.duration = 0.2f;
        }
    }

    /// <summary>
    /// A root the scene last found empty, moved away and back and then given a renderer, is marked twice before the
    /// next walk: once as it comes back, once as its list goes stale. It is found again once.
    /// </summary>
    [Fact]
    public void ARootMarkedTwiceBetweenWalksIsFoundOnce()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var empty = new GameObject("empty");
        var other = new GameObject("other");
        other.AddComponent<SpriteRenderer>();
        new GameObject("last").AddComponent<SpriteRenderer>();
        AssertCountsAndWalk(engine);

        empty.transform.SetParent(other.transform);
        empty.transform.SetParent(null);
        empty.AddComponent<SpriteRenderer>();
        AssertCountsAndWalk(engine);
    }

    /// <summary>Every object not destroyed, in every scene, loaded or not.</summary>
    private static List<GameObject> AllObjects(Engine engine)
    {
        var found = new List<GameObject>();
        void Add(GameObject go)
        {
            if (go.IsDestroyed) return;
            found.Add(go);
            foreach (Transform child in go.transform) Add(child.gameObject);
        }
        for (var i = 0; i < engine.Scenes.SceneCount; i++)
            foreach (var root in engine.Scenes.GetSceneAt(i).GetRootObjects()) Add(root);
        foreach (var root in engine.Scenes.Persistent.GetRootObjects()) Add(root);
        return found;
    }

    private static void AssertCountsAndWalk(Engine engine)
    {
        int Recount(GameObject go)
        {
            var own = go.Components.Count(c => !c.IsDestroyed && c is Renderer or Camera);
            Assert.Equal(own, go._drawables);
            var below = own;
            foreach (Transform child in go.transform) below += Recount(child.gameObject);
            Assert.Equal(below, go._drawablesBelow);
            return below;
        }
        foreach (var go in AllObjects(engine).Where(g => g.transform.parent is null)) Recount(go);

        var renderers = new List<Renderer>();
        var cameras = new List<Camera>();
        engine.Scenes.CollectRenderersAndCameras(renderers, cameras);
        // Particle systems without particles draw nothing and are left out.
        Assert.Equal(engine.Scenes.EnumerateComponents<Renderer>(includeInactive: false).Where(r => r is not ParticleSystem { particleCount: 0 }), renderers);
        Assert.Equal(engine.Scenes.EnumerateComponents<Camera>(includeInactive: false), cameras);

        // The finds walk the same listing by hand.
        foreach (var includeInactive in new[] { false, true })
        {
            Assert.Equal(engine.Scenes.EnumerateComponents<Behaviour>(includeInactive), EngineObject.FindObjectsOfType<Behaviour>(includeInactive));
            Assert.Same(engine.Scenes.EnumerateComponents<Plain>(includeInactive).FirstOrDefault(), EngineObject.FindObjectOfType<Plain>(includeInactive));
        }
        var active = engine.Scenes.EnumerateObjects(includeInactive: false).ToList();
        foreach (var name in active.Select(go => go.name).Distinct().Take(3).Append("nowhere"))
            Assert.Same(active.FirstOrDefault(go => go.name == name), GameObject.Find(name));
        Assert.Equal(active.Where(go => go.CompareTag("Marked")), GameObject.FindGameObjectsWithTag("Marked"));
        Assert.Same(active.FirstOrDefault(go => go.CompareTag("Marked")), GameObject.FindWithTag("Marked"));
    }
}
