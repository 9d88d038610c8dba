/*
 * Checks which control receives a pointer event, using a headless host and a small node tree built
 * by each test. AddButton centres a button in its parent and logs its name when clicked, so the
 * order of names in _clicks shows who won each click. The last tests cover the back key and
 * dropped files, which reach listeners through the same stage input.
 */
using System.Numerics;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.Input;

public sealed class HitTestingTests
{
    private static readonly Vector2 s_centre = new(540, 960);
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the host and this log start out
    /// empty.
    /// </summary>
    private readonly List<string> _clicks = [];

    private Button AddButton(Node parent, string name, Vector2 size)
    {
        Node node = parent.AddChild(name).Place(new Vector2(0.5f, 0.5f), size);
        Button button = node.AddBehaviour<Button>();
        button.Clicked += () => _clicks.Add(name);
        return button;
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_children_are_above_their_parent()
    {
        Node root = _host.Stage.SceneRoot;
        Button under = AddButton(root, "Under", new Vector2(400, 400));
        AddButton(root, "Over", new Vector2(400, 400));
        AddButton(under.Node, "Inner", new Vector2(100, 100));

        // Over is the later sibling and wins the first click. Once Under is moved last, its child
        // Inner wins at the centre. The third click is 150 units off on both axes, beyond Inner's
        // half size of 50 but within Under's 200, so Under gets it.
        _host.ClickAt(s_centre);
        under.Node.SetAsLastSibling();
        _host.ClickAt(s_centre);
        _host.ClickAt(s_centre + new Vector2(150, 150));

        Assert.Equal(["Over", "Inner", "Under"], _clicks);
    }

    [Fact]
    public void Inactive_and_non_interactable_controls_let_the_click_through()
    {
        Node root = _host.Stage.SceneRoot;
        AddButton(root, "Back", new Vector2(400, 400));
        // Disabled and Hidden are added after Back and cover the same area, so Back is reached
        // only if both are passed over.
        Button disabled = AddButton(root, "Disabled", new Vector2(400, 400));
        disabled.Interactable = false;
        AddButton(root, "Hidden", new Vector2(400, 400)).Node.SetActive(false);

        _host.ClickAt(s_centre);

        Assert.Equal(["Back"], _clicks);
    }

    [Fact]
    public void A_blocking_panel_stops_clicks_beneath_it_but_not_on_its_own_buttons()
    {
        Node root = _host.Stage.SceneRoot;
        AddButton(root, "Behind", new Vector2(1000, 1000));
        Node panel = root.AddChild("Panel").Stretch();
        panel.AddBehaviour(new Image { BlocksPointer = true });
        AddButton(panel, "Ok", new Vector2(200, 100));

        // This point is within Behind, which reaches 500 units from the centre, but outside Ok,
        // which reaches 100 by 50. Only the panel stands in the way, so nothing may be logged.
        _host.ClickAt(s_centre + new Vector2(300, 300));
        _host.ClickAt(s_centre);

        Assert.Equal(["Ok"], _clicks);
    }

    [Fact]
    public void A_click_on_decoration_inside_a_button_bubbles_to_the_button()
    {
        Button play = AddButton(_host.Stage.SceneRoot, "Play", new Vector2(400, 200));
        Node icon = play.Node.AddChild("Icon").Stretch();
        icon.AddBehaviour(new Image { BlocksPointer = true });
        icon.AddChild("Caption").Stretch().AddBehaviour(new Label { Text = "Play" });

        // The caption sits inside an image that blocks the pointer, yet the click must still climb
        // to the button above them both, because blocking stops only what lies beneath.
        _host.Click("Caption");

        Assert.Equal(["Play"], _clicks);
    }

    [Fact]
    public void The_persistent_root_is_above_the_scene_and_clipping_hides_what_lies_outside()
    {
        AddButton(_host.Stage.SceneRoot, "SceneButton", new Vector2(400, 400));
        Node clip = _host.Stage.PersistentRoot.AddChild("Clip").Place(Vector2.Zero, new Vector2(100, 100));
        clip.ClipsChildren = true;
        // Centred on (50, 50), this button spans -950 to 1050 on both axes and so covers the
        // screen's centre. Only the clip keeps it from taking the first click, while the second
        // falls inside the clip and reaches it.
        AddButton(clip, "Overflowing", new Vector2(2000, 2000));

        _host.ClickAt(s_centre);
        _host.ClickAt(new Vector2(50, 50));

        Assert.Equal(["SceneButton", "Overflowing"], _clicks);
    }

    [Fact]
    public void Releasing_off_the_button_cancels_the_click()
    {
        Button button = AddButton(_host.Stage.SceneRoot, "Button", new Vector2(200, 200));
        // The press lands on the button and the release at (10, 10) is far outside it. The button
        // must drop its pressed state as well as skip the click.
        _host.Stage.Input.SendPointerDown(s_centre);
        _host.Stage.Input.SendPointerUp(new Vector2(10, 10));
        _host.Step();

        Assert.Empty(_clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Back_reaches_listeners_and_can_be_polled_during_its_frame()
    {
        int backs = 0;
        bool polled = false;
        _host.Stage.Input.BackPressed += () => backs++;
        // The result is gathered with |= so that a frame in which the key is not reported cannot
        // erase an earlier true.
        _host.Stage.SceneRoot.AddChild("Screen").AddBehaviour(new Probe("screen", []) { OnUpdate = () => polled |= _host.Stage.Input.WasPressed(Ludo.Engine.Input.Key.Back) });

        _host.PressBack();

        Assert.Equal(1, backs);
        Assert.True(polled);
    }

    [Fact]
    public void Dropped_files_are_offered_to_listeners()
    {
        List<string> dropped = [];
        _host.Stage.Input.FileDropped += dropped.Add;

        _host.DropFile("picture.png");

        Assert.Equal(["picture.png"], dropped);
    }
}
