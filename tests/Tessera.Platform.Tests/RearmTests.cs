/*
 * Checks that a removed copy of a template can be put back into the scene instead of cloning a new
 * one. A copy must first be out of the scene, and since Destroy takes effect at the end of the
 * frame, the tests run a frame between Destroy and TryRearm. Rearming brings the copy back to the
 * template's present state, and is refused for an object that is still in the scene or is built
 * differently.
 */
using System.Numerics;
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class RearmTests
{
    private readonly HeadlessHost _host = new();
    private Runtime Rt => _host.Runtime;

    private sealed class Starts : Behaviour
    {
        /// <summary>
        /// Goes up with each Start and is never reset here, so it tells a second start from the
        /// first.
        /// </summary>
        public int Count;
        public override void Start() => Count++;
    }

    private static SceneObject Template()
    {
        var t = new SceneObject("Pop") { Tag = "Popup", Size = new(10, 10), Text = new Text { Value = "+ 1" } };
        t.AddChild(new SceneObject("Square") { Image = new Image { Color = Rgba.White } });
        t.AddBehaviour(new Starts());
        return t;
    }

    [Fact]
    public void A_removed_copy_comes_back_as_a_fresh_copy_of_the_edited_template_and_starts_again()
    {
        var canvas = Rt.Obj("Canvas");
        var template = Template();
        var copy = Rt.Instantiate(template, canvas);
        // Lets the copy start once, which the final count relies on.
        _host.Frame();
        copy.LocalPosition = new(5, 5, 0);
        copy.Tag = "Moved";
        copy.FindChild("Square")!.ActiveSelf = false;
        copy.FindChild("Square")!.Image!.Color = Rgba.Black;
        Assert.False(Rt.TryRearm(copy, template, canvas, "Pop(Clone)")); // still in the scene

        Rt.Destroy(copy);
        Assert.Same(copy, Rt.FindWithTag("Moved")); // the removal waits for the end of the frame
        _host.Frame();
        Assert.Null(Rt.FindWithTag("Moved"));
        Assert.Null(Rt.Find("Pop(Clone)"));

        // Edited after the copy was made, so the new text can only come from reading the template
        // again while rearming.
        template.Text!.Value = "+ 4";
        // The last argument takes the place of the template's own tag, Popup.
        Assert.True(Rt.TryRearm(copy, template, canvas, "Pop(Clone)", "Again"));
        Assert.Same(copy, Rt.Find("Pop(Clone)"));
        Assert.Same(copy, Rt.FindWithTag("Again"));
        Assert.Same(canvas, copy.Parent);
        Assert.Equal(("+ 4", Vector3.Zero, false), (copy.Text!.Value, copy.LocalPosition, copy.IsDestroyed));
        Assert.True(copy.FindChild("Square")!.ActiveSelf);
        Assert.Equal(Rgba.White, copy.FindChild("Square")!.Image!.Color);
        _host.Frame();
        // One start from the first frame and one after rearming. The count goes on from 1, so the
        // behaviour object was kept and not replaced.
        Assert.Equal(2, copy.GetBehaviour<Starts>()!.Count);
    }

    [Fact]
    public void A_copy_never_added_can_be_armed_and_one_of_another_shape_cannot()
    {
        var template = Template();
        var spare = template.CloneTree();
        Assert.True(Rt.TryRearm(spare, template, null, "Pop(Clone)"));
        Assert.Same(spare, Rt.Find("Pop(Clone)"));

        // Has the template's name but not its text, child or behaviour.
        var other = new SceneObject("Pop");
        // Added, removed and given a frame, so that its shape is the only thing left to refuse it
        // for.
        Rt.Destroy(Rt.Adopt(other));
        _host.Frame();
        Assert.False(Rt.TryRearm(other, template, null, "Pop(Clone)"));
        // The expression is null unless the object is live in this runtime, so this checks that
        // the refusal did not put it into the scene.
        Assert.Null(other.Runtime == Rt && !other.IsDestroyed ? other : null);
    }
}
