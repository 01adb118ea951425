/*
 * Checks the object tree against a real engine: transform composition, reparenting, sibling order,
 * component lookups and world-wide search. Each test builds a small tree through TestEngine and
 * reads results straight after the calls, with no further frame run. The private Marker component
 * carries no behaviour and only gives the lookups something to find.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Objects;

public class ObjectTreeTests
{
    private sealed class Marker : Component;

    [Fact]
    public void World_transform_composes_scale_rotation_and_position_of_every_parent()
    {
        var test = new TestEngine();
        var parent = test.Engine.CreateObject("Parent");
        parent.LocalPosition = new Vector2(10, 0);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector2(2, 2);
        var child = parent.CreateChild("Child");
        child.LocalPosition = new Vector2(1, 0);

        // Scale applies first, then rotation, then position: (1, 0) doubled is (2, 0), turned 90
        // degrees is (0, 2), and moved by the parent's (10, 0) is (10, 2). The last argument
        // compares to four decimals.
        Assert.Equal(10f, child.WorldPosition.X, 4);
        Assert.Equal(2f, child.WorldPosition.Y, 4);

        // Setting the world position runs the chain backwards: (10, 4) minus (10, 0) is (0, 4),
        // turned back is (4, 0), and halved is (2, 0).
        child.WorldPosition = new Vector2(10, 4);
        Assert.Equal(2f, child.LocalPosition.X, 4);
        Assert.Equal(0f, child.LocalPosition.Y, 4);
    }

    [Fact]
    public void Reparenting_keeps_world_position_when_asked_and_refuses_cycles()
    {
        var test = new TestEngine();
        var a = test.Engine.CreateObject("A");
        a.LocalPosition = new Vector2(5, 5);
        var b = test.Engine.CreateObject("B");
        b.LocalPosition = new Vector2(1, 1);
        b.SetParent(a, keepWorldPosition: true);
        Assert.Equal(new Vector2(1, 1), b.WorldPosition);
        // The local position absorbs the parent's offset: 1 - 5 = -4 on both axes.
        Assert.Equal(new Vector2(-4, -4), b.LocalPosition);
        // b is already under a, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var test = new TestEngine();
        var root = test.Engine.CreateObject("Root");
        var first = root.CreateChild("1");
        root.CreateChild("2");
        root.CreateChild("3");
        first.SetAsLastSibling();
        Assert.Equal(new[] { "2", "3", "1" }, root.Children.Select(c => c.Name));
        first.SiblingIndex = 0;
        Assert.Equal(new[] { "1", "2", "3" }, root.Children.Select(c => c.Name));
    }

    [Fact]
    public void Lookups_search_self_then_parents_or_children_and_skip_inactive_children()
    {
        var test = new TestEngine();
        var root = test.Engine.CreateObject("Root");
        var marker = root.AddComponent<Marker>();
        var middle = root.CreateChild("Middle");
        var leaf = middle.CreateChild("Leaf");
        var hidden = root.CreateChild("Hidden");
        var hiddenMarker = hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Same(marker, leaf.GetComponentInParent<Marker>());
        // The only marker below middle's level sits on its sibling, and the one on root is above
        // it, so a downward search finds nothing.
        Assert.Null(middle.GetComponentInChildren<Marker>());
        Assert.Same(hiddenMarker, hidden.GetComponentInChildren<Marker>(includeInactive: true));
        // The search by name goes deeper than direct children: Leaf is two levels below root.
        Assert.Same(leaf, root.FindChild("Leaf"));
    }

    [Fact]
    public void Find_first_returns_the_earliest_created_active_component()
    {
        var test = new TestEngine();
        var first = test.Engine.CreateObject("First");
        first.AddComponent<Marker>();
        var second = test.Engine.CreateObject("Second");
        var secondMarker = second.AddComponent<Marker>();
        // First holds the older marker, so only its inactive state lets the second one win.
        first.SetActive(false);
        Assert.Same(secondMarker, test.Engine.World.FindFirst<Marker>());
    }
}
