/*
 * Drives buttons with pointer input from HeadlessHost and records each click by name in _clicks. A
 * click needs a press and a release on the same button, which must be the topmost shown one, still
 * exist, and have been on screen for three tenths of a second. Positions are layout units from the
 * bottom-left; the screen size test alone works in differing pixels.
 */
using System.Numerics;
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class ButtonTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _clicks = new();
    private Runtime Rt => _host.Runtime;

    /// <summary>
    /// The button is centred on (x, y), so one at (200, 200) covers 150 to 250 both ways. Under a
    /// parent, the position counts from the parent's centre.
    /// </summary>
    private SceneObject Btn(string name, float x, float y, SceneObject? parent = null) =>
        Rt.Button(name, new(x, y), new(100, 100), () => _clicks.Add(name), parent);

    [Theory]
    [InlineData(200, 200, 200, 200, "A")]       // press and release on the centre
    [InlineData(160, 240, 240, 160, "A")]       // anywhere inside, both times
    [InlineData(200, 200, 400, 200, "")]        // released over another button
    [InlineData(200, 200, 600, 600, "")]        // released over nothing
    [InlineData(600, 600, 200, 200, "")]        // pressed elsewhere, released on it
    [InlineData(400, 200, 200, 200, "")]        // pressed on B, released on A
    public void A_click_is_a_press_and_a_release_over_the_same_button(float px, float py, float rx, float ry, string clicked)
    {
        Btn("A", 200, 200);
        Btn("B", 400, 200);
        _host.Press(px, py);
        // (300, 300) lies off both buttons, so straying from a button while holding it does not
        // spoil the click; only the two end points decide.
        _host.Move(300, 300);
        _host.Release(rx, ry);
        _host.Frames(2);
        Assert.Equal(clicked, string.Join(",", _clicks));
    }

    [Fact]
    public void A_press_and_release_in_one_frame_clicks_once()
    {
        Btn("A", 200, 200);
        // Both events arrive before a frame has run. Reading just the final pointer state, which
        // is up, would miss the press.
        _host.PointerDown(new(200, 200));
        _host.PointerUp(new(200, 200));
        _host.Frames(3);
        Assert.Equal(new[] { "A" }, _clicks);
    }

    [Theory]
    [InlineData("none", "Top")]
    [InlineData("Under moved last", "Bottom")]
    [InlineData("Panel moved first", "Bottom")]
    [InlineData("a child of Top", "Child")]
    [InlineData("Top scaled 0", "Bottom")]
    [InlineData("Panel scaled 0 in y", "Bottom")]
    [InlineData("Top inactive", "Bottom")]
    [InlineData("Top not interactable", "Bottom")]
    public void The_topmost_shown_button_takes_the_click(string change, string expected)
    {
        // Under ─ Bottom, then Panel ─ Top: Panel comes later, so Top is drawn over Bottom.
        Btn("Bottom", 300, 300, Rt.Obj("Under"));
        var panel = Rt.Obj("Panel");
        var top = Btn("Top", 300, 300, panel);
        switch (change)
        {
            // An index past the end puts the object last, so Bottom is now drawn over Top.
            case "Under moved last": Rt.Find("Under")!.SetSiblingIndex(99); break;
            case "Panel moved first": panel.SetSiblingIndex(0); break;
            // Child sits at the centre of Top, under the pointer, and children are drawn over
            // their parent.
            case "a child of Top": Btn("Child", 0, 0, top).Size = new(10, 10); break;
            case "Top scaled 0": top.LocalScale = Vector3.Zero; break;
            // Zero in one axis already leaves no area to hit, and Top takes the scale over from
            // its parent.
            case "Panel scaled 0 in y": panel.LocalScale = new Vector3(1, 0, 1); break;
            case "Top inactive": top.ActiveSelf = false; break;
            case "Top not interactable": top.Button!.Interactable = false; break;
        }

        _host.Press(300, 300);
        _host.Release(300, 300);

        Assert.Equal(new[] { expected }, _clicks);
    }

    [Fact]
    public void Pointer_positions_are_screen_pixels_mapped_to_the_720_unit_layout()
    {
        var rt = Rt;
        rt.SetScreenSize(360, 640);
        Btn("A", 100, 100);
        // Half-size screen: layout (100, 100) is pixel (50, 50), origin at the bottom-left.
        rt.Step(1 / 60.0, new InputState.Sample(new Vector2(50, 50), false, true, true, false));
        Assert.Equal(new[] { "A" }, _clicks);
        // 720 / 360 = 2 layout units to a pixel, so (100, 200) becomes (200, 400).
        Assert.Equal(new Vector2(200, 400), rt.ScreenToLayout(new Vector2(100, 200)));
    }

    [Fact]
    public void A_button_destroyed_between_press_and_release_does_not_click()
    {
        var a = Btn("A", 200, 200);
        _host.Press(200, 200);
        Rt.Destroy(a);
        // The pointer stays down through this frame, so A2 appears under a press that it did not
        // receive.
        _host.Frame();
        Btn("A2", 200, 200); // a new button under the release: it was never pressed
        _host.Release(200, 200);
        Assert.Empty(_clicks);
    }

    private sealed class OneButtonScene(string name, Action onClick) : ISceneBuilder
    {
        public string Name => name;
        public void Build(Runtime rt) => rt.Button(name + "Btn", new(200, 200), new(100, 100), onClick);
    }

    [Fact]
    public void A_new_screens_buttons_take_no_click_in_their_first_three_tenths_of_a_second()
    {
        Rt.RegisterScene(new OneButtonScene("Next", () => _clicks.Add("Next")));
        Rt.LoadScene("Next");
        _host.Frame();
        _host.Press(200, 200); // a double click's second half, a late tap: too soon
        _host.Release(200, 200);
        _host.Step(0.2);
        _host.Press(200, 200);
        _host.Release(200, 200);
        Assert.Empty(_clicks);

        // The explicit steps now add up to 0.2 + 0.1 = 0.3 seconds, which ends the wait.
        _host.Step(0.1);
        _host.Press(200, 200);
        _host.Release(200, 200);
        Assert.Equal(new[] { "Next" }, _clicks);

        // A copied panel's buttons wait the same way; the clock's time scale does not matter.
        Rt.Clock.TimeScale = 0;
        var template = new SceneObject("Panel") { Size = new(720, 1280), LocalPosition = new(360, 640, 0) };
        // (360, 640) plus (-160, -440) is (200, 200), so PanelBtn lands exactly over the scene's
        // button.
        var inner = new SceneObject("PanelBtn") { Size = new(100, 100), LocalPosition = new(-160, -440, 0), Button = new Button() };
        // The handler is added to the template, so a click on the copy also shows that Instantiate
        // carries handlers over.
        inner.Button.OnClick(() => _clicks.Add("Panel"));
        template.AddChild(inner);
        Rt.Instantiate(template);
        // This early click must reach neither button. PanelBtn is still waiting but covers the
        // scene's button, whose wait is over; if it let the click through, Next would be listed
        // twice below.
        _host.Press(200, 200);
        _host.Release(200, 200);
        _host.Step(0.3);
        _host.Press(200, 200);
        _host.Release(200, 200);
        Assert.Equal(new[] { "Next", "Panel" }, _clicks);
    }
}
