/*
 * Checks how anchors, pivots, margins, scale, rotation and alpha combine into a node's world
 * values. Each test hangs nodes under the scene root, whose area here is 1080 by 1920, and
 * compares world bounds, hit tests or alpha with figures worked out by hand.
 */
using System.Numerics;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Tests.Nodes;

public sealed class NodeRectTests
{
    private static Node OnStage(out HeadlessHost host)
    {
        host = new HeadlessHost();
        return host.Stage.SceneRoot;
    }

    [Fact]
    public void Stretch_with_margins_fills_the_parent_less_the_margins()
    {
        Node root = OnStage(out _);
        Node panel = root.AddChild("Panel").Stretch(10, 20, 30, 40);

        // Left 10 and right 30 take 40 from the width; top 20 and bottom 40 take 60 from the
        // height.
        Assert.Equal(new RectF(10, 20, 1080 - 40, 1920 - 60), panel.WorldBounds);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 880f, 1720f)]
    [InlineData(0.5f, 0.5f, 440f, 860f)]
    public void Place_puts_the_pivot_at_the_anchor(float ax, float ay, float left, float top)
    {
        // The anchor serves as the pivot too: at (1, 1) the left edge is 1080 - 200 = 880, at 0.5
        // it is 540 - 100 = 440.
        Node root = OnStage(out _);
        Node box = root.AddChild("Box").Place(new Vector2(ax, ay), new Vector2(200, 200));

        Assert.Equal(new RectF(left, top, 200, 200), box.WorldBounds);
    }

    [Fact]
    public void Scale_and_position_compose_down_the_tree_about_each_pivot()
    {
        Node root = OnStage(out _);
        Node popup = root.AddChild("Popup").Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        popup.Scale = new Vector2(0.5f, 0.5f);
        Node corner = popup.AddChild("Corner").Place(Vector2.Zero, new Vector2(100, 100));

        Assert.Equal(new RectF(440, 860, 200, 200), popup.WorldBounds);
        // The popup shrinks about its centre (540, 960) to 200 wide, so its corner moves to (440,
        // 860) and the child's 100 becomes 50.
        Assert.Equal(new RectF(440, 860, 50, 50), corner.WorldBounds);
    }

    [Fact]
    public void Rotated_rectangles_are_hit_tested_by_their_real_shape()
    {
        Node root = OnStage(out _);
        Node bar = root.AddChild("Bar").Place(new Vector2(0.5f, 0.5f), new Vector2(400, 20));
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.Position = Vector2.Zero;
        bar.Rotation = 90;

        // Turned by 90 degrees the bar covers y 760 to 1160, so 1110 hits; x 690 would hit only
        // the unturned bar.
        Assert.True(bar.ContainsPoint(new Vector2(540, 960 + 150)));
        Assert.False(bar.ContainsPoint(new Vector2(540 + 150, 960)));
    }

    [Fact]
    public void Alpha_multiplies_down_the_tree()
    {
        Node root = OnStage(out _);
        Node a = root.AddChild("A");
        a.Alpha = 0.5f;
        Node b = a.AddChild("B");
        b.Alpha = 0.5f;

        Assert.Equal(0.25f, b.WorldAlpha);
    }
}
