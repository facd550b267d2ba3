/*
 * Checks that lookups and child lists follow the hierarchy and not the order of edits. The
 * constructor builds the same small tree for each case, keyed by short ids because several objects
 * share the name X; a case makes its change and then compares Find, FindWithTag and FindAllWithTag
 * with the expected ids. The second class moves objects between a parent and the root level, where
 * an object must end up in exactly one place.
 */
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class HierarchyTests
{
    // Tree, in creation order (ids in brackets; every "X" is tagged "T", as are B and C):
    //   A ─ A1 ─ X[a1x]
    //     └ X[ax]
    //   B[b] ─ X[bx]
    //   C[c]
    private readonly Runtime _rt = new HeadlessHost().Runtime;
    private readonly Dictionary<string, SceneObject> _o = new();

    public HierarchyTests()
    {
        var a = Add("a", "A", null, "Untagged");
        var a1 = Add("a1", "A1", a, "Untagged");
        Add("a1x", "X", a1, "T");
        Add("ax", "X", a, "T");
        var b = Add("b", "B", null, "T");
        Add("bx", "X", b, "T");
        Add("c", "C", null, "T");
    }

    /// <summary>
    /// Create appends, so the order of the calls in the constructor fixes the sibling order that
    /// the expected strings rest on.
    /// </summary>
    private SceneObject Add(string id, string name, SceneObject? parent, string tag)
    {
        var o = _rt.Create(name, parent);
        o.Tag = tag;
        return _o[id] = o;
    }

    /// <summary>
    /// First throws for an object missing from the map, so an object created by a case has to be
    /// added to it before the comparison.
    /// </summary>
    private string Id(SceneObject? o) => o == null ? "none" : _o.First(p => p.Value == o).Key;

    /// <summary>
    /// allT lists ids depth first, a parent before its children. An inactive object hides its
    /// subtree: with A inactive, a1x and ax drop out and bx becomes the first X.
    /// </summary>
    [Theory]
    [InlineData("none", "a1x", "a1x ax b bx c")]
    [InlineData("a1x inactive", "ax", "ax b bx c")]
    [InlineData("A1 inactive", "ax", "ax b bx c")]
    [InlineData("A inactive", "bx", "b bx c")]
    [InlineData("ax first among A's children", "ax", "ax a1x b bx c")]
    [InlineData("B first root", "bx", "b bx a1x ax c")]
    [InlineData("C to index 1", "a1x", "a1x ax c b bx")]
    [InlineData("X renamed Y in A1", "ax", "a1x ax b bx c")]
    [InlineData("a1x retagged", "a1x", "ax b bx c")]
    [InlineData("bx moved under C", "a1x", "a1x ax b c bx")]
    [InlineData("new X under A1 before a1x", "new", "new a1x ax b bx c")]
    // The lookups drop an object by moving another into its place: taking objects out and back in again,
    // in any order, must leave the answers in hierarchy order.
    [InlineData("a1x and b out and back", "a1x", "a1x ax b bx c")]
    [InlineData("ax removed, then a1x out and back", "a1x", "a1x b bx c")]
    public void Find_and_FindAllWithTag_follow_depth_first_creation_order_over_active_objects(string change, string firstX, string allT)
    {
        switch (change)
        {
            case "a1x inactive": _o["a1x"].ActiveSelf = false; break;
            case "A1 inactive": _o["a1"].ActiveSelf = false; break;
            case "A inactive": _o["a"].ActiveSelf = false; break;
            case "ax first among A's children": _o["ax"].SetSiblingIndex(0); break;
            case "B first root": _o["b"].SetSiblingIndex(0); break;
            // The roots become A, C, B, so c comes before b and bx.
            case "C to index 1": _o["c"].SetSiblingIndex(1); break;
            case "X renamed Y in A1": _o["a1x"].Name = "Y"; break;
            case "a1x retagged": _o["a1x"].Tag = "Untagged"; break;
            case "bx moved under C": _o["c"].AddChild(_o["bx"]); break;
            case "a1x and b out and back":
                foreach (var id in new[] { "a1x", "b" }) { _o[id].Tag = "U"; _o[id].Name = "Z"; }
                // The tags come back in the reverse order, b before a1x, so a lookup that simply
                // appended would list b ahead of a1x.
                foreach (var id in new[] { "b", "a1x" }) _o[id].Tag = "T";
                _o["a1x"].Name = "X";
                _o["b"].Name = "B";
                break;
            case "ax removed, then a1x out and back":
                _rt.Destroy(_o["ax"]);
                // The removal takes effect at the end of this frame; only then do the edits to a1x
                // meet lookups that ax has left.
                _rt.Step(1 / 60.0, default);
                _o["a1x"].Tag = "U";
                _o["a1x"].Name = "Y";
                _o["a1x"].Tag = "T";
                _o["a1x"].Name = "X";
                break;
            case "new X under A1 before a1x":
                // Created last but moved to the front of A1, so it has to come before the older
                // a1x.
                var n = _rt.Create("X", _o["a1"]);
                n.Tag = "T";
                _o["new"] = n;
                n.SetSiblingIndex(0);
                break;
        }

        Assert.Equal(firstX, Id(_rt.Find("X")));
        Assert.Equal(allT, string.Join(" ", _rt.FindAllWithTag("T").Select(Id)));
        Assert.Equal(allT.Split(' ')[0], Id(_rt.FindWithTag("T")));
    }

    [Fact]
    public void Child_indices_are_stable_and_follow_SetSiblingIndex()
    {
        var parent = _rt.Create("Row");
        var kids = Enumerable.Range(0, 5).Select(i => _rt.Create("K" + i, parent)).ToArray();
        Assert.Equal(4, kids[4].SiblingIndex);
        Assert.Same(kids[4], parent.GetChild(4));

        // A move, not a swap: K0 to K3 each shift by one. A swap would give K4 K1 K2 K3 K0.
        kids[4].SetSiblingIndex(0);
        Assert.Equal("K4 K0 K1 K2 K3", string.Join(" ", parent.Children.Select(c => c.Name)));
        kids[0].SetSiblingIndex(99); // clamped to the end
        Assert.Equal("K4 K1 K2 K3 K0", string.Join(" ", parent.Children.Select(c => c.Name)));
    }
}

public class ReparentTests
{
    [Fact]
    public void Moving_a_root_object_under_another_makes_it_a_child_only()
    {
        var log = new List<string>();
        var rt = new HeadlessHost().Runtime;
        var canvas = rt.Create("Canvas");
        var popup = rt.Create("Popup");
        popup.AddBehaviour(new Recorder("popup", log));
        rt.Create("Later");

        canvas.AddChild(popup);
        // 1/60 is shorter than a fixed step, so the log holds only Start and Update.
        rt.Step(1 / 60.0);

        Assert.Equal(new[] { "Canvas", "Later" }, rt.Roots.Select(r => r.Name));
        Assert.Same(canvas, popup.Parent);
        Assert.Equal(new[] { "Canvas", "Popup", "Later" }, rt.Hierarchy().Select(o => o.Name));
        Assert.Equal(new[] { "popup.Start", "popup.Update" }, log); // once per frame, not once per place
        Assert.Equal(0, popup.SiblingIndex);
    }

    [Fact]
    public void Adopting_at_the_root_makes_an_object_the_last_root_once()
    {
        var rt = new HeadlessHost().Runtime;
        var canvas = rt.Create("Canvas");
        var child = rt.Create("Child", canvas);
        rt.Create("Other");
        rt.Adopt(child);
        Assert.Empty(canvas.Children);
        Assert.Equal(new[] { "Canvas", "Other", "Child" }, rt.Roots.Select(r => r.Name));
        // Canvas is a root already: it moves to the end and is not listed twice.
        rt.Adopt(canvas);
        Assert.Equal(new[] { "Other", "Child", "Canvas" }, rt.Roots.Select(r => r.Name));
    }
}
