/*
 * Checks TabView, which keeps one tab of a bar selected, shows that tab's panel and styles the
 * buttons to match. The constructor builds three tab buttons with a panel each, adds the TabView
 * with Winnings preselected, and records the name of each tab raised through OnTabClickEvent.
 * Tests then select by click, name or index and compare the selected tab, the visible panels, the
 * button state and the recorded events.
 */
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Widgets;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Tests.Ui.Widgets;

public class TabViewTests
{
    private static readonly Colour s_on = new(255, 200, 60);
    private static readonly Colour s_off = new(90, 80, 120);
    /// <summary>
    /// The order sets the child order in the bar and the order of PanelsShown, so index 2 is Bonus
    /// and the second flag is the Winnings panel.
    /// </summary>
    private static readonly string[] s_names = ["Deposit", "Winnings", "Bonus"];

    private readonly ToolkitStage _stage = new();
    private readonly TabView _tabs;
    private readonly List<string> _events = [];

    public TabViewTests()
    {
        Node bar = _stage.Scene.AddChild("Bar");
        bar.Size = new(900, 150);
        for (int i = 0; i < s_names.Length; i++)
        {
            string name = s_names[i];
            // Gives x -300, 0 and 300; with buttons 280 wide a gap of 20 remains, so a click hits
            // one tab.
            float x = (i - 1) * 300f;
            Button button = UiKit.AddButton(bar, name, name, "Purple", new(280, 140));
            button.Node.Position = new(x, 0);
            Node panel = _stage.Scene.AddChild(name + "Panel");
            button.Node.AddBehaviour(new Tab { panel = panel });
        }

        // Added once the bar holds its tabs, because selectedTab is looked up among them here.
        _tabs = _stage.Scene.AddBehaviour(new TabView
        {
            tabParent = bar,
            selectedSprite = "Button/Gold",
            unselectedSprite = "Button/Purple",
            selectedFontColor = s_on,
            unselectedFontColor = s_off,
            selectedTab = bar.Child("Winnings")!.GetBehaviour<Tab>(),
        });
        // Subscribed after the view is added, so an event raised while it opens would not be
        // recorded, and _events holds just what a test causes.
        _tabs.OnTabClickEvent += t => _events.Add(t.Node.Name);
    }

    private Tab Tab(string name) => _stage.Find("Bar/" + name).Require<Tab>();

    private bool[] PanelsShown() => s_names.Select(n => _stage.Find(n + "Panel").ActiveSelf).ToArray();

    [Fact]
    public void Opens_on_the_configured_tab_with_only_its_panel_shown()
    {
        Assert.Same(Tab("Winnings"), _tabs.getSelectedTab());
        Assert.Equal([false, true, false], PanelsShown());
        // The open tab's button is switched off, which is why a click on it has no effect.
        Assert.False(Tab("Winnings").Node.Require<Button>().Interactable);
    }

    [Fact]
    public void A_click_selects_the_tab_and_styles_selected_and_unselected_tabs()
    {
        _stage.Click("Bar/Bonus");

        Assert.Same(Tab("Bonus"), _tabs.getSelectedTab());
        Assert.Equal([false, false, true], PanelsShown());
        Assert.False(Tab("Bonus").Node.Require<Button>().Interactable);
        // The tab left behind must become clickable again, or the player could not return to it.
        Assert.True(Tab("Winnings").Node.Require<Button>().Interactable);
        Assert.Equal("Button/Gold", Tab("Bonus").image!.SpriteName);
        Assert.Equal("Button/Purple", Tab("Winnings").image!.SpriteName);
        Assert.Equal(s_on, Tab("Bonus").text!.Colour);
        Assert.Equal(s_off, Tab("Deposit").text!.Colour);
    }

    [Fact]
    public void The_selected_tab_ignores_clicks()
    {
        _stage.Click("Bar/Winnings");

        Assert.Empty(_events);
    }

    /// <summary>
    /// Selecting from code does not pass through the disabled button, so unlike a click it raises
    /// the event even for the tab already open.
    /// </summary>
    [Fact]
    public void Selecting_a_tab_twice_keeps_it_selected_and_raises_the_event_twice()
    {
        _tabs.tabOpenByName("Deposit");
        _tabs.tabOpenByName("Deposit");

        Assert.Same(Tab("Deposit"), _tabs.getSelectedTab());
        Assert.Equal(["Deposit", "Deposit"], _events);
    }

    [Fact]
    public void Opening_by_an_unknown_name_changes_nothing_and_by_index_follows_child_order()
    {
        _tabs.tabOpenByName("Missing");
        Assert.Same(Tab("Winnings"), _tabs.getSelectedTab());

        _tabs.tabOpenByIndex(2);
        Assert.Same(Tab("Bonus"), _tabs.getSelectedTab());
        // Three tabs allow indexes 0 to 2. An index past the end throws, whereas an unknown name
        // is ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => _tabs.tabOpenByIndex(3));
    }
}
