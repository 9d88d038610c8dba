/*
 * Checks that a toggle group keeps its members exclusive and reports changes in a fixed order.
 * AddGroup builds three tabs, joins them to the group and turns on the first, so tests start with
 * Tab0 active. They then click tabs or add a member, and compare the toggles' state with the
 * group's Active.
 */
using System.Numerics;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public sealed class ToggleGroupTests
{
    private readonly HeadlessHost _host = new();

    private (ToggleGroup Group, Toggle[] Toggles) AddGroup(bool allowSwitchOff)
    {
        Node tabs = _host.Stage.SceneRoot.AddChild("Tabs").Stretch();
        ToggleGroup group = tabs.AddBehaviour(new ToggleGroup { AllowSwitchOff = allowSwitchOff });
        Toggle[] toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            Node node = tabs.AddChild($"Tab{i}").Place(new Vector2(0.25f * (i + 1), 0.5f), new Vector2(200, 100));
            toggles[i] = node.AddBehaviour<Toggle>();
            toggles[i].Checkmark = node.AddChild("Tick");
            toggles[i].Group = group;
        }

        // This happens before the tests subscribe, so the initial switch-on does not show up in
        // their recorded events.
        toggles[0].IsOn = true;
        return (group, toggles);
    }

    [Fact]
    public void Turning_one_on_turns_the_others_off_and_reports_each_change()
    {
        (ToggleGroup group, Toggle[] toggles) = AddGroup(allowSwitchOff: false);
        List<string> events = [];
        for (int i = 0; i < toggles.Length; i++)
        {
            // The handlers run after the loop ends, when the shared loop variable would be 3, so
            // each needs its own copy.
            int index = i;
            toggles[i].ValueChanged += on => events.Add($"{index}:{on}");
        }

        group.ActiveChanged += active => events.Add("active " + active?.Node.Name);

        _host.Click("Tab2");

        Assert.Same(toggles[2], group.Active);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal([false, false, true], toggles.Select(t => t.Checkmark!.ActiveSelf));
        // The old toggle goes off first, then the new one goes on, and the group reports last.
        // Tab1 was already off and raises nothing.
        Assert.Equal(["0:False", "2:True", "active Tab2"], events);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Clicking_the_active_toggle_turns_it_off_only_when_allowed(bool allowSwitchOff, bool stillOn)
    {
        (ToggleGroup group, Toggle[] toggles) = AddGroup(allowSwitchOff);

        _host.Click("Tab0");

        Assert.Equal(stillOn, toggles[0].IsOn);
        // With switching off allowed, the group may have no active toggle, and Active is then
        // null.
        Assert.Equal(stillOn ? toggles[0] : null, group.Active);
    }

    [Fact]
    public void Joining_a_group_while_on_keeps_only_one_on()
    {
        (ToggleGroup group, Toggle[] toggles) = AddGroup(allowSwitchOff: false);
        Toggle late = _host.Stage.SceneRoot.AddChild("Late").AddBehaviour<Toggle>();
        // The toggle is turned on while outside the group, so nothing is exclusive until it joins
        // on the next line.
        late.IsOn = true;

        late.Group = group;

        Assert.Single(group.Toggles, t => t.IsOn);
        // The previously active toggle gives way when one that is already on joins.
        Assert.False(toggles[0].IsOn);
    }
}
