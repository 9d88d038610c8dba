/*
 * Checks that a dropdown with more options than fit on the stage stays usable by wheel, drag,
 * keyboard and type-ahead. AddStates builds the long dropdown, ReachTheEnd applies one way of
 * getting to the last option and choosing it, and IsShown compares an option's bounds with those
 * of the list. The list node can be found only while the dropdown is open, so tests click the
 * dropdown before looking it up.
 */
using System.Numerics;
using Ludo.Engine.Hosting;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public sealed class DropdownScrollTests
{
    /// <summary>
    /// There are 37 options, so the last index is 36. Only the last one starts with "w", which lets
    /// a single typed letter identify it.
    /// </summary>
    private static readonly string[] s_states = [.. Enumerable.Range(0, 36).Select(i => $"State {i:00}"), "West Bengal"];

    private readonly HeadlessHost _host = new();

    public static TheoryData<string> WaysToTheEnd => ["wheel", "drag", "keys", "type-ahead"];

    private Dropdown AddStates()
    {
        // At 90 units each, 37 options need 3330 units, more than the stage height, so the list
        // has to scroll.
        Dropdown dropdown = _host.Stage.SceneRoot.AddChild("States").Place(new Vector2(0.5f, 0.3f), new Vector2(600, 100)).AddBehaviour(new Dropdown { OptionHeight = 90 });
        dropdown.SetOptions(s_states);
        return dropdown;
    }

    private void ReachTheEnd(string way, Dropdown dropdown)
    {
        Node list = _host.Find("DropdownList");
        switch (way)
        {
            case "wheel":
                _host.Scroll("DropdownList", -100);
                break;
            case "drag":
                // Dragging upwards moves the content up. Ending at y = -4000 gives more travel
                // than the 3330 units of options, so the drag is long enough to reach the end.
                _host.Drag(new Vector2(list.WorldCentre.X, list.WorldBounds.Bottom - 20), new Vector2(list.WorldCentre.X, -4000), moves: 20);
                break;
            case "keys":
                _host.PressKey(Key.End);
                break;
            case "type-ahead":
                _host.Type("w");
                break;
        }

        // Keyboard routes move a highlight that Enter then commits, while pointer routes only
        // scroll, so the option itself must be clicked.
        if (way is "keys" or "type-ahead")
        {
            Assert.Equal(s_states.Length - 1, dropdown.Highlighted);
            _host.PressKey(Key.Enter);
        }
        else
        {
            _host.Click($"Option {s_states.Length - 1}");
        }
    }

    [Theory]
    [MemberData(nameof(WaysToTheEnd))]
    public void A_list_longer_than_the_stage_scrolls_to_its_last_option(string way)
    {
        Dropdown dropdown = AddStates();
        _host.Click("States");
        Node list = _host.Find("DropdownList");
        Assert.True(list.WorldBounds.Bottom <= _host.Stage.DesignSize.Y, "the open list stays on the stage");
        Assert.False(IsShown($"Option {s_states.Length - 1}", list), "the last option starts out of view");

        ReachTheEnd(way, dropdown);

        Assert.False(dropdown.IsOpen);
        Assert.Equal("West Bengal", dropdown.SelectedText);
    }

    [Fact]
    public void Reopening_shows_the_chosen_option_and_arrows_step_from_it()
    {
        Dropdown dropdown = AddStates();
        dropdown.SetValueWithoutNotify(30);

        _host.Click("States");
        Assert.True(IsShown("Option 30", _host.Find("DropdownList")));

        // From 30 the highlight goes to 31, 32 and back to 31, which Enter commits.
        _host.PressKey(Key.Down);
        _host.PressKey(Key.Down);
        _host.PressKey(Key.Up);
        _host.PressKey(Key.Enter);
        Assert.Equal(31, dropdown.Value);
    }

    [Fact]
    public void Keys_on_a_closed_dropdown_change_its_value_and_letters_cycle_through_their_options()
    {
        Dropdown dropdown = AddStates();
        dropdown.SetOptions(["Assam", "Bihar", "Goa", "Gujarat", "Haryana"]);
        // Opening and then pressing Enter leaves the dropdown closed but still receiving keys, as
        // the rest of the test requires.
        _host.Click("States");
        _host.PressKey(Key.Enter);

        _host.Type("g");
        Assert.Equal("Goa", dropdown.SelectedText);
        _host.Type("g");
        Assert.Equal("Gujarat", dropdown.SelectedText);
        // Letting time pass separates "b" from the two earlier letters, so it starts a fresh
        // search.
        _host.Advance(2);
        _host.Type("b");
        Assert.Equal("Bihar", dropdown.SelectedText);
        _host.PressKey(Key.Down);
        Assert.Equal("Goa", dropdown.SelectedText);
    }

    private static bool IsShown(string option, Node list)
    {
        RectF bounds = list.Find(option)!.WorldBounds;
        // Only vertical bounds are compared, with half a unit of tolerance for rounding at each
        // edge. A partly clipped option counts as not shown.
        return bounds.Y >= list.WorldBounds.Y - 0.5f && bounds.Bottom <= list.WorldBounds.Bottom + 0.5f;
    }
}
