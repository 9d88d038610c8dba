/*
 * Covers the structure of the node tree: lookup by name and path, the ban on cycles, moving and
 * reordering children, and what destruction forbids or tolerates. Some tests use detached nodes,
 * since these rules hold without a stage; those about hooks or stage lookups go through a
 * HeadlessHost.
 */
using System.Numerics;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Tests.Nodes;

public sealed class NodeTreeTests
{
    [Fact]
    public void Finds_by_name_depth_first_and_by_path_including_inactive_nodes()
    {
        HeadlessHost host = new();
        Node me = host.Stage.SceneRoot.AddChild("Me");
        Node p1 = me.AddChild("P1");
        Node name = p1.AddChild("Name");
        me.AddChild("P2").AddChild("Name");
        // Makes the first match inactive, so a search that skipped inactive nodes would return the
        // one under P2 instead.
        p1.SetActive(false);

        Assert.Same(name, me.Find("Name"));
        Assert.Same(name, me.FindPath("P1/Name"));
        Assert.Same(name, host.Find("Me/P1/Name"));
        // A path begins below the scene root, whose own name is left out.
        Assert.Equal("Me/P1/Name", name.Path);
        Assert.Null(me.FindPath("P1/Missing"));
        // A path whose first segment is missing gives null, even though a P1 exists deeper down.
        Assert.Null(host.Stage.Find("Missing/P1"));
    }

    [Fact]
    public void A_node_cannot_become_its_own_descendant()
    {
        Node a = new("A");
        Node b = a.AddChild("B");

        Assert.Throws<InvalidOperationException>(() => b.AddChild(a));
        // A node counts as its own descendant here, so adding it to itself is refused like a
        // longer cycle.
        Assert.Throws<InvalidOperationException>(() => a.AddChild(a));
    }

    [Fact]
    public void Moving_between_live_parents_runs_no_hooks_and_sibling_order_is_draw_order()
    {
        HeadlessHost host = new();
        List<string> journal = [];
        Node left = host.Stage.SceneRoot.AddChild("Left");
        Node right = host.Stage.SceneRoot.AddChild("Right");
        Node moving = left.AddChild("Moving");
        moving.AddBehaviour(new Probe("M", journal));
        journal.Clear();

        right.AddChild(moving);
        moving.SetAsFirstSibling();
        Node other = right.AddChild("Other");
        // Other was appended after Moving; index 0 puts it in front and shifts Moving to second
        // place.
        other.SetSiblingIndex(0);

        Assert.Empty(journal);
        Assert.Empty(left.Children);
        Assert.Equal(["Other", "Moving"], right.Children.Select(c => c.Name));
    }

    [Fact]
    public void Destroyed_nodes_reject_new_children_and_behaviours()
    {
        Node node = new("Gone");
        node.Destroy();

        Assert.True(node.IsDestroyed);
        Assert.Throws<ObjectDisposedException>(() => node.AddChild("Child"));
        Assert.Throws<ObjectDisposedException>(() => node.AddBehaviour<Probe>(new Probe("x", [])));
    }

    [Fact]
    public void A_destroyed_hook_may_destroy_a_sibling_while_the_parent_is_emptied()
    {
        HeadlessHost host = new();
        Node parent = host.Stage.SceneRoot.AddChild("Parent");
        Node first = parent.AddChild("First");
        Node second = parent.AddChild("Second");
        // When Second is destroyed its hook destroys First, so the parent's child list can change
        // in the middle of DestroyChildren, or First gets destroyed twice.
        second.AddBehaviour(new Probe("S", [])).Node.AddBehaviour(new DestroyOnDestroy(first));

        parent.DestroyChildren();

        Assert.Empty(parent.Children);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
    }

    private sealed class DestroyOnDestroy(Node other) : Behaviour
    {
        protected internal override void OnDestroyed()
        {
            other.Destroy();
        }
    }
}
