/*
 * Checks the order of scene loading and unloading: when objects appear, when Awake, OnEnable and
 * Start run, and when a new scene is first drawn. Scenes are registered as build callbacks by
 * name, loaded through SceneManager and moved on by stepping the headless host. The returned
 * operation shows progress and can hold activation back, while a shared log keeps the order of
 * lifecycle calls.
 */
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;

namespace Vallorin.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// The callback makes one root object, named after the scene, whose lifecycle calls are logged
    /// as "scene.Method".
    /// </summary>
    private static void RegisterRecorded(HeadlessHost host, string scene, List<string> log) =>
        host.Engine.Scenes.Register(scene, _ => new GameObject(scene + "Root").Record(log, scene));

    [Fact]
    public void HeldLoadStopsAtNinetyPercentAndItsObjectsStayOutOfTheWorld()
    {
        using var host = new HeadlessHost(options: new EngineOptions { LoadLatencyFrames = 2 });
        var log = new List<string>();
        RegisterRecorded(host, "Menu", log);
        var op = SceneManager.LoadSceneAsync("Menu");
        // Must be cleared before the first step, or the load could activate while the frames run.
        op.AllowActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;

        // Ten frames are well beyond the latency of 2, so only the held activation keeps the load
        // open.
        host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Empty(log);
        Assert.Null(GameObject.Find("MenuRoot"));
        // The scene can already be found by name while it is held, but does not count as loaded.
        Assert.False(SceneManager.GetSceneByName("Menu")!.IsLoaded);

        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.NotNull(GameObject.Find("MenuRoot"));
        // Start is not in the log yet: the step that activates a scene ends with Awake and
        // OnEnable.
        Assert.Equal(["Menu.Awake", "Menu.OnEnable"], log);
    }

    [Fact]
    public void ScenesAllowedInOneFrameActivateTogetherAwakeBeforeAnyStart()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        RegisterRecorded(host, "A", log);
        RegisterRecorded(host, "B", log);
        var a = SceneManager.LoadSceneAsync("A");
        var b = SceneManager.LoadSceneAsync("B");
        // Both are held and then released before the same step, so that they activate in one
        // frame.
        a.AllowActivation = b.AllowActivation = false;
        host.Step();
        a.AllowActivation = b.AllowActivation = true;
        host.Step(2);
        var starts = log.IndexOf("A.Start");
        // IndexOf gives -1 for a missing line, so the check also fails if A.Start never ran.
        Assert.True(starts > log.IndexOf("B.OnEnable"), string.Join(", ", log));
        Assert.True(a.IsDone && b.IsDone);
    }

    [Fact]
    public void UnloadDestroysTheScenesObjectsButNotPersistentOnes()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Engine.Scenes.Register("Match", _ =>
        {
            new GameObject("Unit").Record(log, "unit");
            var keeper = new GameObject("Keeper");
            keeper.Record(log, "keeper");
            // Moves the object out of Match into the DontDestroyOnLoad scene, which is why the
            // unload passes it by.
            EngineObject.DontDestroyOnLoad(keeper);
        });
        Scene? unloaded = null;
        SceneManager.SceneUnloaded += s => unloaded = s;
        SceneManager.LoadSceneAsync("Match");
        host.Step();
        var scene = SceneManager.GetSceneByName("Match")!;
        Assert.Equal("DontDestroyOnLoad", GameObject.Find("Keeper")!.scene.Name);

        // Drops the lines of the load, leaving only what the unload causes.
        log.Clear();
        var op = SceneManager.UnloadSceneAsync(scene);
        // The scene is invalid as soon as the unload is asked for; the operation itself is checked
        // after a frame.
        Assert.False(scene.IsValid);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Same(scene, unloaded);
        // The frame may also log Start and update calls, for the keeper too, so these are filtered
        // out. What remains must come from the unit alone.
        Assert.Equal(["unit.OnDisable", "unit.OnDestroy"], log.Where(l => !l.EndsWith("Update") && !l.EndsWith("Start")));
        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.Null(SceneManager.GetSceneByName("Match"));
    }

    [Fact]
    public void UnknownSceneLogsAnErrorAndFinishes()
    {
        using var host = new HeadlessHost();
        var op = SceneManager.LoadSceneAsync("Nowhere");
        // No step is needed: a load that cannot begin is done at once.
        Assert.True(op.IsDone);
        Assert.True(host.Engine.Log.Contains(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void AfterFirstSceneLoadHookRunsBetweenAwakeAndStartOnce()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        RegisterRecorded(host, "Boot", log);
        RegisterRecorded(host, "Menu", log);
        host.Engine.Scenes.AfterFirstSceneLoad += () => log.Add("hook");
        SceneManager.LoadSceneAsync("Boot");
        host.Step(2);
        SceneManager.LoadSceneAsync("Menu");
        host.Step(2);
        // Menu is loaded after Boot to show that a second scene does not raise the hook again.
        Assert.Equal(1, log.Count(l => l == "hook"));
        Assert.True(log.IndexOf("Boot.OnEnable") < log.IndexOf("hook") && log.IndexOf("hook") < log.IndexOf("Boot.Start"));
    }

    private sealed class LoadsInUpdate : Behaviour
    {
        public string? Scene;

        protected internal override void Update()
        {
            if (Scene is null) return;
            SceneManager.LoadSceneAsync(Scene);
            // Cleared so that the scene is asked for in one frame only.
            Scene = null;
        }
    }

    [Fact]
    public void SceneAskedForBeforeAFrameIsDrawnByItOneAskedForDuringAFrameByTheNext()
    {
        using var host = new HeadlessHost();
        foreach (var name in new[] { "Menu", "Popup" })
            host.Engine.Scenes.Register(name, _ => UiBuilder.CreateText(name, UiBuilder.CreateCanvas(name + " canvas").transform, name));
        // Looks at the latest frame each time it is called, so its answer changes after every
        // step.
        bool Drawn(string label) => host.Renderer.LastFrame.Any(c => c.Kind == DrawKind.Text && c.Text == label);

        SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Single);
        host.Step();
        Assert.Equal(1, host.Renderer.FramesDrawn);
        Assert.True(Drawn("Menu"), "the first frame is blank");

        // The request now comes from Update, inside a frame, and so the scene is drawn one frame
        // later.
        new GameObject("Loader").AddComponent<LoadsInUpdate>().Scene = "Popup";
        host.Step();
        Assert.False(Drawn("Popup"));
        host.Step();
        Assert.True(Drawn("Popup"));
        // Popup was loaded with the default mode, which adds it: Menu is still drawn.
        Assert.True(Drawn("Menu"));
    }
}
