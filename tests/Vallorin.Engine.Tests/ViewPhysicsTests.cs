/*
 * Checks collider casts and the routing of pointer clicks between scene objects and the interface.
 * Each test creates a headless host before its objects, which are never handed to it explicitly.
 * The cast tests query Physics directly, while the click tests go through host.Click after a Step
 * and count the callbacks that arrive.
 */
using System.Numerics;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;

namespace Vallorin.Engine.Tests;

public class ViewPhysicsTests
{
    /// <summary>
    /// Leaves the collider at its default size, which the expected distances rely on: a sphere at z
    /// = 4 is hit at 3.5 and a box at z = 10 at 9.5.
    /// </summary>
    private static T Shape<T>(string name, Vector3 position) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.AddComponent<T>();
    }

    [Fact]
    public void RaycastAllAnswersNearestFirstAndHonoursLayersAndEnabled()
    {
        using var host = new HeadlessHost();
        // Created before the nearer shape, so results in creation order would fail the check.
        var far = Shape<BoxCollider>("far", new Vector3(0, 0, 10));
        var near = Shape<SphereCollider>("near", new Vector3(0, 0, 4));
        var side = Shape<CapsuleCollider>("side", new Vector3(3, 0, 6));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        var hits = Physics.RaycastAll(ray);
        Assert.Equal(["near", "far"], hits.Select(h => h.collider.name));
        Assert.Equal(3.5f, hits[0].distance, 4);
        Assert.Equal(9.5f, hits[1].distance, 4);
        Assert.Equal(-Vector3.UnitZ, hits[1].normal);

        near.enabled = false;
        far.gameObject.layer = LayerMask.NameToLayer("ProjectileRebounds");
        // Nothing on the ray is left in Default: near is disabled, far has changed layer and side
        // lies off the ray at x = 3.
        Assert.False(Physics.Raycast(ray, out _, 100, LayerMask.GetMask("Default")));
        Assert.True(Physics.Raycast(ray, out var hit, 100, LayerMask.GetMask("ProjectileRebounds")));
        Assert.Same(far, hit.collider);

        var cast = new RaycastHit[4];
        // Widened to 2.6, the cast also reaches side, which the thin ray missed. It touches far's
        // front at about 9.5 - 2.6 = 6.9, and side must come before that. No mask is passed, so
        // far counts despite its layer, while near stays out because it is disabled.
        Assert.Equal(2, Physics.SphereCastNonAlloc(ray, 2.6f, cast));
        Assert.Same(side, cast[0].collider);
    }

    [Fact]
    public void CastStartingInsideAShapeHitsAtDistanceZero()
    {
        using var host = new HeadlessHost();
        Shape<SphereCollider>("around", Vector3.Zero).radius = 3;
        Assert.True(Physics.Raycast(new Ray(Vector3.UnitX, Vector3.UnitZ), out var hit));
        Assert.Equal(0, hit.distance);
    }

    public sealed class Tap : Behaviour, EventSystems.IPointerClickHandler
    {
        [NonSerialized] public int Clicks;
        public void OnPointerClick(EventSystems.PointerEventData eventData) => Clicks++;
    }

    [Fact]
    public void PointerClicksReachSceneObjectsUnlessTheInterfaceCoversThem()
    {
        using var host = new HeadlessHost(1600, 900);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        camera.AddComponent<PhysicsRaycaster>();
        var unit = Shape<BoxCollider>("Unit", Vector3.Zero);
        var tap = unit.gameObject.AddComponent<Tap>();
        host.Step();
        // The middle of the 1600 by 900 screen, where the camera at z = -10 sees the unit at the
        // origin.
        host.Click(new Vector2(800, 450));
        Assert.Equal(1, tap.Clicks);

        var canvas = UiBuilder.CreateCanvas("HUD");
        UiBuilder.CreateImage("Cover", canvas.transform, Color.black);
        host.Step();
        host.Click(new Vector2(800, 450));
        // The same point is clicked as before, so the unchanged count comes from the cover and not
        // from a missed unit.
        Assert.Equal(1, tap.Clicks);
    }

    [Fact]
    public void MessageBoxBlocksWhatIsBehindAndRunsItsActionWhenClosed()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = UiBuilder.CreateCanvas("Menu");
        var behind = 0;
        var menuButton = UiBuilder.CreateButton("Play", canvas.transform, "Play", () => behind++);
        var closed = 0;
        var box = MessageBox.Show("Error", "Not connected.", () => closed++);
        host.Step();
        host.Click(menuButton.rectTransform!.WorldRect.center);
        Assert.Equal(0, behind);
        var ok = box.transform.Find("Panel/Buttons/CloseButton")!.GetComponent<RectTransform>()!;
        // The action has run and the box is destroyed by the time Click returns; no separate Step
        // is needed.
        host.Click(ok.WorldRect.center);
        Assert.Equal(1, closed);
        Assert.True(box.IsDestroyed);
        // Repeats the first click at the same spot. That it now counts shows the box had blocked
        // it earlier, rather than the click missing the button.
        host.Click(menuButton.rectTransform!.WorldRect.center);
        Assert.Equal(1, behind);
    }
}
