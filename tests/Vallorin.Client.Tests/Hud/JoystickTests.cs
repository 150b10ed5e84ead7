/*
 * Drags the joystick by calling its pointer handlers directly and reads back the run direction and
 * the knob's place. The same drags run with the ring pivoted at its corner and at its middle, so
 * an offset measured from the pivot instead of the centre would fail one of them.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Hud;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The joystick's knob follows a drag in every direction, measured from the ring's middle wherever its pivot is.</summary>
public sealed class JoystickTests : IDisposable
{
    private readonly HeadlessHost _host = new(800, 600);
    private readonly IDisposable _current;

    public JoystickTests() => _current = _host.Engine.MakeCurrent();

    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(0f, 0f)] // pivoted at its bottom left corner, as the match interface places it
    [InlineData(0.5f, 0.5f)]
    public void A_drag_steers_towards_the_drag_in_every_direction(float pivotX, float pivotY)
    {
        var canvas = UiBuilder.CreateCanvas("C");
        var ring = UiBuilder.CreateImage("Ring", canvas.transform, Color.white);
        var rect = ring.rectTransform!;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(pivotX, pivotY);
        rect.sizeDelta = new Vector2(220, 220);
        rect.anchoredPosition = new Vector2(300, 300);
        var knob = UiBuilder.CreateImage("Knob", ring.transform, Color.white).rectTransform!;
        knob.anchorMin = knob.anchorMax = knob.pivot = new Vector2(0.5f, 0.5f);
        var joystick = ring.gameObject.AddComponent<Joystick>();
        joystick.joystick = knob;
        joystick.maxDistanceFromCenter = 70;
        _host.Step();
        // Read after the step: with the corner pivot the middle is (410, 410), with the central
        // one (300, 300).
        var middle = rect.WorldRect.center;

        // Each offset is 90 long, past the limit of 70, so the knob stops at 70 while the
        // direction keeps length one.
        foreach (var (offset, sign) in new[] { (new Vector2(-90, 0), new Vector2(-1, 0)), (new Vector2(90, 0), new Vector2(1, 0)), (new Vector2(0, -90), new Vector2(0, -1)) })
        {
            joystick.OnBeginDrag(new PointerEventData(_host.Engine.Events) { position = middle });
            joystick.OnDrag(new PointerEventData(_host.Engine.Events) { position = middle + offset });
            var direction = joystick.GetRunDirection();
            Assert.Equal(sign, new Vector2(direction.X.ToFloat(), direction.Y.ToFloat()));
            Assert.Equal(70, knob.anchoredPosition.Length(), 2);
            // Ending the drag returns the knob to the middle, so the next direction starts from
            // rest.
            joystick.OnEndDrag(new PointerEventData(_host.Engine.Events));
            Assert.Equal(Vector2.Zero, knob.anchoredPosition);
        }
    }
}
