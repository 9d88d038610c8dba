using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Widgets;

/// <summary>
/// A tab bar that shows one panel at a time. The tabs are the children of <see cref="tabParent"/>, each
/// a button with a <see cref="Tab"/>; the selected tab takes the selected sprite and colours and cannot be
/// clicked, the others the unselected ones.
/// </summary>
public sealed class TabView : Behaviour
{
    /// <summary>The node whose children are the tabs; must be set before the view is added.</summary>
    public Node tabParent { get; init; } = null!;

    public string? selectedSprite { get; set; }

    /// <summary>When set, tabs switch between this and <see cref="selectedSprite"/>; otherwise sprites are left alone.</summary>
    public string? unselectedSprite { get; set; }

    public Colour selectedSpriteColor { get; set; } = Colour.White;

    public Colour unselectedSpriteColor { get; set; } = Colour.White;

    public Colour selectedFontColor { get; set; } = Colour.White;

    public Colour unselectedFontColor { get; set; } = Colour.White;

    /// <summary>The tab shown; set before the view is added to open with it.</summary>
    public Tab? selectedTab { get; set; }

    /// <summary>Raised with the tab every time one is selected, by click or from code.</summary>
    public event Action<Tab>? OnTabClickEvent;

    public Tab? getSelectedTab()
    {
        return selectedTab;
    }

    /// <summary>Selects the first tab whose node is named <paramref name="name"/>; nothing happens when none is.</summary>
    public void tabOpenByName(string name)
    {
        Tab? tab = tabParent.Children.FirstOrDefault(c => c.Name == name)?.GetBehaviour<Tab>();
        if (tab is not null)
        {
            Select(tab);
        }
    }

    /// <summary>Selects the tab at <paramref name="index"/> among the children of <see cref="tabParent"/>.</summary>
    public void tabOpenByIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, tabParent.Children.Count);
        if (tabParent.Children[index].GetBehaviour<Tab>() is Tab tab)
        {
            Select(tab);
        }
    }

    protected override void OnCreated()
    {
        ArgumentNullException.ThrowIfNull(tabParent);
        foreach (Tab tab in Tabs)
        {
            if (tab.Node.GetBehaviour<Button>() is Button button)
            {
                button.Clicked += () => Select(tab);
            }
        }

        if (selectedTab is not null)
        {
            Select(selectedTab);
        }
    }

    private IEnumerable<Tab> Tabs => tabParent.Children.Select(static c => c.GetBehaviour<Tab>()).OfType<Tab>();

    private void Select(Tab chosen)
    {
        foreach (Tab tab in Tabs)
        {
            Paint(tab, unselectedSprite, unselectedSpriteColor, unselectedFontColor, interactable: true);
            tab.panel?.SetActive(false);
        }

        selectedTab = chosen;
        Paint(chosen, selectedSprite, selectedSpriteColor, selectedFontColor, interactable: false);
        chosen.panel?.SetActive(true);
        OnTabClickEvent?.Invoke(chosen);
    }

    private void Paint(Tab tab, string? sprite, Colour spriteColour, Colour fontColour, bool interactable)
    {
        if (tab.Node.GetBehaviour<Button>() is Button button)
        {
            button.Interactable = interactable;
        }

        if (tab.image is Image image)
        {
            if (unselectedSprite is not null)
            {
                image.SpriteName = sprite;
            }

            image.Tint = spriteColour;
        }

        if (tab.text is Label text)
        {
            text.Colour = fontColour;
        }
    }
}
