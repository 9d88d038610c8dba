/*
 * Drives a BetterToggleGroup over three toggles and records the node name passed with each
 * OnChange. The constructor builds the toggles, adds the group to their parent and subscribes.
 * Tests then click or set toggles and step the stage's clock, because the group reports a change
 * only after a delay; a check made without stepping would find no report yet.
 */
using Ludo.Client.Ui.Widgets;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Tests.Ui.Widgets;

public class BetterToggleGroupTests
{
    private readonly ToolkitStage _stage = new();
    private readonly BetterToggleGroup _group;
    private readonly List<string?> _changes = [];

    public BetterToggleGroupTests()
    {
        Node parent = _stage.Scene.AddChild("Players");
        parent.Size = new(900, 150);
        // At 300 apart and 200 wide the toggles do not overlap, so a click at one cannot hit its
        // neighbour.
        foreach ((string name, float x) in new[] { ("Two", -300f), ("Three", 0f), ("Four", 300f) })
        {
            Node child = parent.AddChild(name);
            child.Size = new(200, 150);
            child.Position = new(x, 0);
            child.AddBehaviour(new Toggle());
        }

        _group = parent.AddBehaviour(new BetterToggleGroup());
        _group.OnChange += t => _changes.Add(t?.Node.Name);
    }

    private Toggle Toggle(string name) => _stage.Find(name).Require<Toggle>();

    [Fact]
    public void Turning_a_toggle_on_raises_OnChange_once_a_tenth_of_a_second_later()
    {
        _stage.Click("Three");
        Assert.Empty(_changes);

        // 0.08 s falls short of the 0.1 s delay; the further 0.04 s makes 0.12 s and passes it.
        _stage.Step(0.08);
        Assert.Empty(_changes);
        _stage.Step(0.04);
        Assert.Equal(["Three"], _changes);
        _stage.Step(1);
        Assert.Equal(["Three"], _changes);
    }

    [Fact]
    public void Turning_a_toggle_off_raises_nothing()
    {
        // Setting it silently queues no report, so anything recorded later could come only from
        // turning it off.
        Toggle("Two").SetIsOnWithoutNotify(true);

        Toggle("Two").IsOn = false;
        _stage.Step(0.5);

        Assert.Empty(_changes);
    }

    [Fact]
    public void Clicks_keep_one_toggle_on_and_report_the_new_one()
    {
        _stage.Click("Two");
        _stage.Click("Four");
        _stage.Step(0.2);

        Assert.False(Toggle("Two").IsOn);
        Assert.True(Toggle("Four").IsOn);
        Assert.Same(Toggle("Four"), _group.Active());
        // Both clicks fall within one delay. Each queues a report, and the report names the toggle
        // that is on when it fires, hence Four twice and no Two.
        Assert.Equal(["Four", "Four"], _changes);
    }

    [Fact]
    public void Select_turns_on_the_named_toggle_and_all_others_off()
    {
        Toggle("Two").IsOn = true;

        Assert.True(_group.select("Three"));
        _stage.Step(0.2);

        Assert.Equal([false, true, false], _group.Toggles.Select(t => t.IsOn));
        // Only the last entry is checked, because turning Two on beforehand queues a report of its
        // own.
        Assert.Equal("Three", _changes[^1]);
    }

    [Fact]
    public void A_hidden_group_stops_listening()
    {
        _group.Node.SetActive(false);
        // Changed while the group is hidden; showing it again must not report the change
        // afterwards.
        Toggle("Two").IsOn = true;
        _group.Node.SetActive(true);
        _stage.Step(0.5);

        Assert.Empty(_changes);
    }
}
