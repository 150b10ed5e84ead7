/*
 * Plays through the effect showcase scene in one long test: keys and clicks go in through the
 * host, and the outcome is read from GameManager's index, title and Spawned list and from the
 * arrows' Pops. The steps build on each other, since the index and the spawned effects carry over.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Presentation.Showcase;

namespace Vallorin.Client.Tests.Effects;

public sealed class EffectShowcaseTests
{
    /// <summary>
    /// One frame with the key down and one with it up, so a press counts once and the same key can
    /// be pressed twice in a row.
    /// </summary>
    private static void Press(HeadlessHost host, KeyCode key)
    {
        host.Input.KeysDown.Add(key);
        host.Step();
        host.Input.KeysDown.Remove(key);
        host.Step();
    }

    [Fact]
    public void TheShowcaseStepsWithXAndZAndSpawnsWithSpaceAndClicks()
    {
        using var host = new HeadlessHost(1280, 720);
        using (host.Engine.MakeCurrent())
        {
            EffectShowcase.Register(host.Engine);
            host.Engine.Scenes.LoadSceneAsync(EffectShowcase.SceneName, LoadSceneMode.Single);
        }
        host.Step(2);
        using var _ = host.Engine.MakeCurrent();
        var manager = EngineObject.FindObjectOfType<GameManager>()!;
        var count = manager.fx_prefabs.Count;
        Assert.Equal(27, count);
        var title = manager.text_fx_name!;
        // The title counts from 1 while index_fx counts from 0.
        Assert.Equal("[1] " + manager.fx_prefabs[0].name, title.text);

        Press(host, KeyCode.X);
        Assert.Equal(1, manager.index_fx);
        Assert.Equal("[2] " + manager.fx_prefabs[1].name, title.text);
        Assert.Equal(1, GameObject.Find("UI-arrow-right")!.GetComponent<ShowcaseArrow>()!.Pops);

        Press(host, KeyCode.Space);
        var spawned = Assert.Single(manager.Spawned);
        // The copy is switched on although its template is off, and it keeps the template's name
        // unchanged.
        Assert.True(spawned.activeSelf);
        Assert.Equal(Vector3.Zero, spawned.transform.position);
        Assert.Equal(manager.fx_prefabs[1].name, spawned.name);
        // The templates stay as they were.
        Assert.False(manager.fx_prefabs[1].activeSelf);

        Press(host, KeyCode.Z);
        Press(host, KeyCode.Z);
        // From index 1 the first z goes to 0 and the second wraps round to the last effect; the
        // right arrow key then wraps forward to 0.
        Assert.Equal(count - 1, manager.index_fx);
        Press(host, KeyCode.RightArrow);
        Assert.Equal(0, manager.index_fx);

        // 72 pixels a world unit (a half height of 5 on 720 rows) around the camera at (0, 2), y up: the screen
        // point (784, 288) is the world point (2, 1).
        host.Click(new Vector2(784, 288));
        Assert.Equal(2, manager.Spawned.Count);
        Assert.Equal(2, manager.Spawned[1].transform.position.X, 2);
        Assert.Equal(1, manager.Spawned[1].transform.position.Y, 2);
        var arrow = GameObject.Find("UI-arrow-left")!;
        // This point is 7.4 world units left of the centre, on the left arrow, so the click steps
        // back from 0 to the last effect.
        host.Click(new Vector2(640 - 7.4f * 72, 360));
        Assert.Equal(count - 1, manager.index_fx);
        // Two presses of z and the click.
        Assert.Equal(3, arrow.GetComponent<ShowcaseArrow>()!.Pops);
        host.StepSeconds(6.1);
        Assert.All(manager.Spawned, s => Assert.True(s.IsDestroyed));
    }
}
