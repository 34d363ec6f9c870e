/*
 * Checks how scene objects are found, ordered, moved and switched on or off in a tree. Most tests
 * start from the tree made by Build, whose Marker ids tell apart objects that share a name, and
 * whose inactive List separates searches that skip inactive objects from those that do not. The
 * world is reset for each test, so World.Roots and the world-wide searches see only what the test
 * created.
 */
using Engine;

namespace Tests.Engine;

public class ObjectTreeTests : EngineTest
{
    private sealed class Marker : Component
    {
        public string Id = "";
    }

    // Canvas
    //   Panel
    //     Title (Marker t)
    //     List (inactive)
    //       Row (Marker r1)
    //       Row (Marker r2)
    //   Footer (Marker f)
    // Other (Marker o)
    private static (SceneObject Canvas, SceneObject Panel, SceneObject List, SceneObject Footer) Build()
    {
        // Creation order matters, since sibling indexes and the order of search results in the
        // tests follow it. An object made without a parent becomes a root.
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel", canvas);
        new SceneObject("Title", panel).AddComponent<Marker>().Id = "t";
        var list = new SceneObject("List", panel);
        new SceneObject("Row", list).AddComponent<Marker>().Id = "r1";
        new SceneObject("Row", list).AddComponent<Marker>().Id = "r2";
        // Only List's own flag changes. The rows keep ActiveSelf true but are inactive through
        // their parent.
        list.SetActive(false);
        var footer = new SceneObject("Footer", canvas);
        footer.AddComponent<Marker>().Id = "f";
        new SceneObject("Other").AddComponent<Marker>().Id = "o";
        return (canvas, panel, list, footer);
    }

    [Fact]
    public void Objects_are_found_by_path_child_index_and_name_with_the_first_of_a_name_winning()
    {
        var (canvas, panel, list, footer) = Build();

        Assert.Same(list.GetChild(0), canvas.Find("Panel/List/Row"));
        Assert.Equal("r1", canvas.Find("Panel/List/Row")!.GetComponent<Marker>()!.Id);
        Assert.Same(canvas, canvas.Find(""));
        Assert.Null(canvas.Find("Panel/Nothing"));
        Assert.Same(footer, canvas.GetChild(1));
        Assert.Equal((2, 1), (canvas.ChildCount, footer.SiblingIndex));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => canvas.GetChild(2));
        Assert.Contains("Canvas has 2 children", error.Message);
        // Unlike Find, which follows a path from its children down, this takes a bare name at any
        // depth. Both still reach into the inactive List.
        Assert.Same(list.GetChild(0), canvas.FindDeep("Row"));
        Assert.Equal("Canvas/Panel/List/Row", list.GetChild(1).Path);

        // the world finds only active objects
        Assert.Same(panel, World.Find("Panel"));
        // A bare name matches at any depth, but a name with slashes must begin at a root, so
        // "Panel/Title" below finds nothing.
        Assert.Same(panel, World.Find("Canvas/Panel"));
        Assert.Null(World.Find("Row"));
        Assert.Null(World.Find("Canvas/Panel/List/Row"));
        Assert.Null(World.Find("Panel/Title")); // a path starts at a root
    }

    /// <summary>
    /// An object is active in the hierarchy only if its own flag and those of its ancestors are
    /// set. Changing a parent must therefore change the result without touching the object's own
    /// flag.
    /// </summary>
    [Fact]
    public void Active_in_hierarchy_follows_the_parents_and_a_move_under_another_parent()
    {
        var (canvas, panel, list, footer) = Build();
        var row = list.GetChild(0);
        Assert.Equal((false, true), (row.ActiveInHierarchy, row.ActiveSelf));

        list.SetActive(true);
        Assert.True(row.ActiveInHierarchy);
        canvas.SetActive(false);
        Assert.Equal((false, false, true), (row.ActiveInHierarchy, footer.ActiveInHierarchy, footer.ActiveSelf));
        Assert.False(row.GetComponent<Marker>()!.IsActiveAndEnabled);

        // Out from under the inactive Canvas, the row is active again by its own flag, and it
        // joins the roots at the end.
        row.SetParent(null);
        Assert.True(row.ActiveInHierarchy);
        Assert.Equal(["Canvas", "Other", "Row"], World.Roots.Select(r => r.Name));
        row.SetParent(footer);
        Assert.False(row.ActiveInHierarchy);
        Assert.Equal(["Row"], footer.Children.Select(c => c.Name));

        // Row is now under Footer, which is under Canvas, so this move would close a loop. It must
        // throw and leave the tree as it was.
        var error = Assert.Throws<InvalidOperationException>(() => canvas.SetParent(row));
        Assert.Contains("descendant", error.Message);
        Assert.Same(canvas, footer.Parent);
    }

    [Fact]
    public void Children_keep_their_order_and_can_be_moved_within_it()
    {
        var root = new SceneObject("root");
        foreach (var n in new[] { "a", "b", "c", "d" }) new SceneObject(n, root);
        // From a b c d the moves give d a b c, then d b c a once a goes last, then b c d a. The
        // index in SetSiblingIndex is the final position, counted after the object is taken out.
        root.GetChild(3).SetAsFirstSibling();
        root.GetChild(1).SetAsLastSibling();
        root.GetChild(0).SetSiblingIndex(2);
        Assert.Equal(["b", "c", "d", "a"], root.Children.Select(c => c.Name));
        Assert.Equal([0, 1, 2, 3], root.Children.Select(c => c.SiblingIndex));
    }

    [Fact]
    public void Components_are_found_by_type_among_active_objects_or_all()
    {
        var (canvas, _, list, _) = Build();
        string Ids(IEnumerable<Marker> markers) => string.Join(",", markers.Select(m => m.Id));

        // Results come in tree order, parents before children and roots in turn. The rows are
        // missing here because List is inactive.
        Assert.Equal("t,f,o", Ids(World.FindObjectsOfType<Marker>()));
        Assert.Equal("t,r1,r2,f,o", Ids(World.FindObjectsOfType<Marker>(includeInactive: true)));
        Assert.Equal("t", World.FindObjectOfType<Marker>()!.Id);
        Assert.Equal("t,f", Ids(canvas.GetComponentsInChildren<Marker>()));
        // List itself is inactive, so the default search finds nothing below it.
        Assert.Null(list.GetComponentInChildren<Marker>());
        Assert.Equal("r1", list.GetComponentInChildren<Marker>(includeInactive: true)!.Id);
        // The search starts at the object itself, so the row's own marker is found. The next check
        // gives null because neither List, Panel nor Canvas has one.
        Assert.Equal("r2", list.GetChild(1).GetComponentInParent<Marker>()!.Id);
        Assert.Null(list.GetComponentInParent<Marker>());

        // Removes only the component. A frame is stepped before the check, so the test does not
        // require the removal to be immediate.
        SceneObject.Destroy(canvas.Find("Footer")!.GetComponent<Marker>());
        World.Step(Frame);
        Assert.Equal("t,o", Ids(World.FindObjectsOfType<Marker>()));
    }
}
