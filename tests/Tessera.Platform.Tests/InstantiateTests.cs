/*
 * Checks that Instantiate makes an independent deep copy of an object tree. MakeTemplate builds a
 * pop-up whose behaviour refers to objects and components of its own tree and to one object
 * outside it; the tests copy it and see where the copy's references, button binding and edits end
 * up. References into the template must lead into the copy, outside references stay as they are,
 * and changes to a copy must not show in the template.
 */
using System.Numerics;
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class InstantiateTests
{
    private readonly HeadlessHost _host = new();
    private Runtime Rt => _host.Runtime;

    /// <summary>A pop-up controller whose fields point into its own tree and out of it.</summary>
    private sealed class Popup : Behaviour
    {
        public SceneObject label = null!;
        public Text labelText = null!;
        public SceneObject[] rows = [];
        public List<SceneObject> extras = new();
        public SceneObject outside = null!;
        public Popup self = null!;
        public Button closeButton = null!;
        public Collider hitArea = null!;
        public int clicks;

        public void Close() => clicks++;
    }

    /// <summary>
    /// Built with constructors and not through the runtime, so the template is no part of the
    /// scene. The scale of zero is state that a copy takes over, which is why the test that clicks
    /// sets it to one first.
    /// </summary>
    private static SceneObject MakeTemplate(SceneObject outside)
    {
        var t = new SceneObject("Popup") { Tag = "Panel", LocalScale = Vector3.Zero, Size = new(400, 300) };
        var label = new SceneObject("Label") { Text = new Text { Value = "template" } };
        var row0 = new SceneObject("Row0");
        var row1 = new SceneObject("Row1");
        var close = new SceneObject("Close") { Size = new(80, 80), Image = new Image { Color = Rgba.White } };
        t.AddChild(label); t.AddChild(row0); t.AddChild(row1); t.AddChild(close);
        var p = t.AddBehaviour(new Popup());
        p.label = label;
        // From here on the fields cover the kinds of link a copy must redirect: component, array,
        // list and the behaviour itself.
        p.labelText = label.Text!;
        p.rows = [row0, row1];
        p.extras = [row1];
        p.outside = outside;
        p.self = p;
        close.Button = new Button();
        // The target is passed apart from the action, which gets it as x; a lambda that captured p
        // would tie the click to the template's pop-up.
        close.Button.Bind(p, x => x.Close());
        p.closeButton = close.Button;
        close.Collider = new Collider();
        p.hitArea = close.Collider;
        return t;
    }

    [Fact]
    public void A_copy_takes_the_edited_state_of_the_template_is_named_Clone_and_editing_it_leaves_the_template_alone()
    {
        var canvas = Rt.Obj("Canvas", size: new(720, 1280));
        var template = Rt.RegisterTemplate(MakeTemplate(Rt.Obj("Board")));
        // Edited after registration, to show that a copy takes the template's state as it is when
        // Instantiate is called.
        template.FindChild("Label")!.Text!.Value = "edited";
        template.FindChild("Row1")!.Tag = "Chosen";

        var copy = Rt.Instantiate(template, canvas);
        Assert.Equal("Popup(Clone)", copy.Name);
        Assert.Same(canvas, copy.Parent);
        Assert.Same(copy, Rt.Find("Popup(Clone)"));
        Assert.Null(Rt.Find("Popup"));           // templates are not part of the scene
        Assert.Equal("edited", copy.FindChild("Label")!.Text!.Value);
        Assert.Same(copy.FindChild("Row1"), Rt.FindWithTag("Chosen"));

        copy.LocalScale = Vector3.One;
        copy.Tag = "Shown";
        copy.FindChild("Label")!.Text!.Value = "copy";
        copy.FindChild("Close")!.Image!.Color = Rgba.Black;
        // Row0 of the copy gains a child; the template's Row0 must still be empty below.
        Rt.Create("Extra", copy.FindChild("Row0"));

        Assert.Equal(Vector3.Zero, template.LocalScale);
        Assert.Equal("Panel", template.Tag);
        Assert.Equal("edited", template.FindChild("Label")!.Text!.Value);
        Assert.Equal(Rgba.White, template.FindChild("Close")!.Image!.Color);
        Assert.Empty(template.FindChild("Row0")!.Children);
        Assert.Equal(4, template.Children.Count);
    }

    [Fact]
    public void Behaviour_fields_that_point_inside_the_template_point_inside_the_copy()
    {
        var board = Rt.Obj("Board");
        var template = MakeTemplate(board);
        var a = Rt.Instantiate(template);
        // The second copy shows that copies do not share lists with each other either.
        var b = Rt.Instantiate(template);
        var pa = a.GetBehaviour<Popup>()!;
        var pt = template.GetBehaviour<Popup>()!;

        Assert.Same(a.FindChild("Label"), pa.label);
        Assert.Same(a.FindChild("Label")!.Text, pa.labelText);
        Assert.Equal(new[] { a.FindChild("Row0"), a.FindChild("Row1") }, pa.rows);
        Assert.Equal(new[] { a.FindChild("Row1") }, pa.extras);
        Assert.Same(pa, pa.self);
        Assert.Same(a.FindChild("Close")!.Button, pa.closeButton);
        Assert.Same(a.FindChild("Close")!.Collider, pa.hitArea);
        Assert.Same(board, pa.outside);

        // The copies' containers are their own: changing one changes neither the template nor the other copy.
        pa.rows[0] = board;
        pa.extras.Add(board);
        Assert.Same(template.FindChild("Row0"), pt.rows[0]);
        Assert.Single(pt.extras);
        Assert.Single(b.GetBehaviour<Popup>()!.extras);
        Assert.Same(template.FindChild("Label"), pt.label);
    }

    [Fact]
    public void A_bound_button_of_a_copy_calls_the_copy_and_its_behaviours_start_once()
    {
        var log = new List<string>();
        var template = MakeTemplate(Rt.Obj("Board"));
        template.AddBehaviour(new Recorder("popup", log));
        var copy = Rt.Instantiate(template);
        copy.LocalScale = Vector3.One;
        copy.LocalPosition = new(360, 640, 0);
        // Relative to the pop-up, so the button sits at (460, 690).
        copy.FindChild("Close")!.LocalPosition = new(100, 50, 0);

        _host.Frame();
        Assert.True(_host.Click("Close"));
        _host.Frames(2);

        Assert.Equal(1, copy.GetBehaviour<Popup>()!.clicks);
        // A binding still aimed at the template would raise this count instead.
        Assert.Equal(0, template.GetBehaviour<Popup>()!.clicks);
        Assert.Single(log, "popup.Start");
        Assert.Contains("popup.Update", log);
    }
}
