/*
 * Exercises the dropdown, slider, layout and image behaviours through a headless host. Tests build
 * nodes under the stage's scene root, then send simulated clicks and drags, run a frame with Step
 * so that layouts take effect, or draw into a recording renderer. Results are read back from
 * control properties, node bounds or recorded draw commands. xUnit constructs the class anew for
 * each test, so the host and its nodes are not shared between them.
 */
using System.Numerics;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public sealed class ControlTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void A_dropdown_opens_above_everything_and_a_chosen_option_closes_it()
    {
        Node node = _host.Stage.SceneRoot.AddChild("Language").Place(new Vector2(0.5f, 0.2f), new Vector2(400, 100));
        Dropdown dropdown = node.AddBehaviour<Dropdown>();
        dropdown.SetOptions(["English", "हिन्दी", "தமிழ்"]);
        List<int> chosen = [];
        dropdown.ValueChanged += chosen.Add;
        Node cover = _host.Stage.SceneRoot.AddChild("Cover").Stretch();
        // The cover starts inactive so that the opening click can reach the dropdown. Once active,
        // it is a later, stretched sibling that blocks the pointer, so the option click below
        // succeeds only if the open list sits above it.
        cover.AddBehaviour(new Image { BlocksPointer = true }).Node.SetActive(false);

        _host.Click("Language");
        Assert.True(dropdown.IsOpen);
        cover.SetActive(true);
        _host.Click("Option 1");

        Assert.False(dropdown.IsOpen);
        Assert.Equal("हिन्दी", dropdown.SelectedText);
        // The event carries the zero-based option index and fires once for the one choice.
        Assert.Equal([1], chosen);
        Assert.Null(_host.Stage.Find("DropdownBlocker"));
    }

    [Fact]
    public void Clicking_outside_an_open_dropdown_closes_it_without_a_choice()
    {
        Dropdown dropdown = _host.Stage.SceneRoot.AddChild("Pick").Place(new Vector2(0.5f, 0.2f), new Vector2(400, 100)).AddBehaviour<Dropdown>();
        dropdown.SetOptions(["a", "b"]);
        bool changed = false;
        dropdown.ValueChanged += _ => changed = true;

        _host.Click("Pick");
        // The dropdown is anchored at 0.2 of the stage height, so y = 1800 is far below both it
        // and its two-option list.
        _host.ClickAt(new Vector2(540, 1800));

        Assert.False(dropdown.IsOpen);
        Assert.False(changed);
    }

    [Fact]
    public void A_slider_follows_presses_and_drags_within_its_range()
    {
        Node node = _host.Stage.SceneRoot.AddChild("Volume").Place(new Vector2(0, 0.5f), new Vector2(1000, 60));
        Slider slider = node.AddBehaviour(new Slider { Minimum = 0, Maximum = 10, WholeNumbers = true });

        // The slider is 1000 wide from x = 0, so 320 maps to 3.2 on the 0 to 10 range, and
        // WholeNumbers rounds that to 3.
        _host.ClickAt(new Vector2(320, 960));
        Assert.Equal(3, slider.Value);

        // The drag ends well past the right edge, so the value has to clamp to Maximum.
        _host.Drag(new Vector2(250, 960), new Vector2(2000, 960));
        Assert.Equal(10, slider.Value);
    }

    [Fact]
    public void A_vertical_layout_stacks_active_children_and_fits_its_height()
    {
        Node list = _host.Stage.SceneRoot.AddChild("Menu").Place(Vector2.Zero, new Vector2(500, 10));
        list.AddBehaviour(new VerticalLayout { Spacing = 10, Padding = Padding.All(20), StretchCross = true, FitContent = true });
        list.AddChild("A").Size = new Vector2(0, 100);
        list.AddChild("Hidden").SetActive(false);
        list.AddChild("B").Size = new Vector2(0, 50);

        _host.Step();

        // Padding of 20 on both sides leaves 500 - 40 = 460 of width. A ends at 120 and the
        // spacing of 10 puts B at 130, so the inactive child takes neither height nor a gap. B
        // ends at 180, and the bottom padding makes the fitted height 200.
        Assert.Equal(new RectF(20, 20, 460, 100), list.Child("A")!.WorldBounds);
        Assert.Equal(new RectF(20, 130, 460, 50), list.Child("B")!.WorldBounds);
        Assert.Equal(200, list.RectSize.Y);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right()
    {
        Node grid = _host.Stage.SceneRoot.AddChild("Avatars").Place(Vector2.Zero, new Vector2(1000, 10));
        grid.AddBehaviour(new GridLayout { Columns = 3, CellSize = new Vector2(100, 100), Spacing = new Vector2(10, 20), FitContent = true });
        for (int i = 0; i < 5; i++)
        {
            grid.AddChild($"Cell{i}");
        }

        _host.Step();

        // Cells advance by size plus spacing: column 2 starts at 2 * (100 + 10) = 220. Index 4
        // wraps to row 1, column 1, at (110, 120).
        Assert.Equal(new Vector2(220, 0), grid.Child("Cell2")!.WorldBounds.Position);
        Assert.Equal(new Vector2(110, 120), grid.Child("Cell4")!.WorldBounds.Position);
        // Five cells in three columns need two rows: 2 * 100 + 20 = 220.
        Assert.Equal(220, grid.RectSize.Y);
    }

    [Fact]
    public void An_image_draws_its_sprite_with_tint_fill_and_alpha_or_a_plain_rectangle_without_one()
    {
        _host.Sprites.AddBlank("icon/coin", 32, 32);
        Node coin = _host.Stage.SceneRoot.AddChild("Coin").Place(Vector2.Zero, new Vector2(100, 50));
        coin.Alpha = 0.5f;
        coin.AddBehaviour(new Image { SpriteName = "icon/coin", Tint = Colour.Red, Fill = FillMode.Radial360, FillAmount = 0.25f });
        _host.Stage.SceneRoot.AddChild("Panel").Place(Vector2.Zero, new Vector2(10, 10)).AddBehaviour(new Image { Tint = Colour.Blue, CornerRadius = 4 });
        RecordingRenderer renderer = new();

        _host.Stage.Draw(renderer);

        SpriteDraw draw = Assert.Single(renderer.Commands.OfType<SpriteCommand>()).Draw;
        Assert.Equal("icon/coin", draw.Sprite.Name);
        Assert.Equal(new RectF(0, 0, 100, 50), draw.Destination);
        // The node's alpha of 0.5 is multiplied into the tint: 0.5 * 255 = 127.5, rounded up to
        // 128.
        Assert.Equal(new Colour(255, 0, 0, 128), draw.Tint);
        Assert.Equal((FillMode.Radial360, 0.25f), (draw.Fill, draw.FillAmount));
        Assert.Equal(Colour.Blue, Assert.Single(renderer.Commands.OfType<ShapeCommand>()).Colour);
    }
}
