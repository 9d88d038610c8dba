using System.Numerics;

using Ludo.Engine.Nodes;
using Ludo.Engine.Tweens;

namespace Ludo.Client.Lobby.Selection;

/// <summary>
/// The entry-fee carousel: a strip of cards that slides to centre the selected one. Next wraps from the
/// last card to the first, previous stops at the first; with <see cref="autoScroller"/> set it moves on by
/// itself every 5 seconds.
/// </summary>
public sealed class EntryFeeSliderScrollView : Behaviour
{
    public const double AutoScrollSeconds = 5;
    public const double MoveSeconds = 0.35;
    private const string AutoScrollCall = "autoScroll";

    private readonly List<EntryFeeSliderCell> _cells = [];
    private IReadOnlyList<EntryFeeSliderItem> _items = [];
    private Action<int>? _selectionChanged;

    public EntryFeeSliderContext Context { get; } = new();

    /// <summary>The node the cards are laid along; it moves to centre the selection.</summary>
    public Node Strip { get; set; } = null!;

    /// <summary>Width of one card plus its gap.</summary>
    public float CellSpacing { get; set; } = 360f;

    public bool autoScroller { get; set; }

    /// <summary>Bonus note for the cards, from the settings' bonus share.</summary>
    public string BonusText { get; set; } = string.Empty;

    public int ItemCount => _items.Count;

    public IReadOnlyList<EntryFeeSliderCell> Cells => _cells;

    protected override void OnStart()
    {
        if (autoScroller)
        {
            ArmAutoScroll();
        }
    }

    /// <summary>Replaces the cards with one per item; the selection goes back to the first.</summary>
    public void UpdateData(IReadOnlyList<EntryFeeSliderItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _items = items;
        Strip.DestroyChildren();
        _cells.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            _cells.Add(EntryFeeSliderCell.Create(Strip, i, items[i].game, BonusText, CellSpacing));
        }

        Context.SelectedIndex = items.Count > 0 ? 0 : -1;
        Refresh();
        Strip.Position = Target(0);
    }

    public void OnSelectionChanged(Action<int>? callback) => _selectionChanged = callback;

    public int getSelectedIndex() => Context.SelectedIndex;

    /// <summary>Selects <paramref name="index"/>; one outside the cards becomes the first.</summary>
    public void SelectCell(int index)
    {
        if (_items.Count == 0)
        {
            return;
        }

        if (index < 0 || index >= _items.Count)
        {
            index = 0;
        }

        if (index != Context.SelectedIndex)
        {
            Context.SelectedIndex = index;
            Refresh();
            _selectionChanged?.Invoke(index);
        }

        Strip.MoveTo(Target(index), MoveSeconds, Ease.Linear);
    }

    public void SelectNextCell()
    {
        SelectCell(Context.SelectedIndex + 1);
        if (autoScroller)
        {
            ArmAutoScroll();
        }
    }

    public void SelectPrevCell() => SelectCell(Context.SelectedIndex - 1);

    /// <summary>Turning it on starts the 5-second steps; turning it off lets an armed step fire once more.</summary>
    public void setAutoScroller(bool enable)
    {
        autoScroller = enable;
        if (enable)
        {
            ArmAutoScroll();
        }
    }

    private void ArmAutoScroll() => Node.Invoke(AutoScrollCall, AutoScrollSeconds, SelectNextCell);

    private Vector2 Target(int index) => new(-index * CellSpacing, Strip.Position.Y);

    private void Refresh()
    {
        foreach (EntryFeeSliderCell cell in _cells)
        {
            cell.SetSelected(cell.Index == Context.SelectedIndex);
        }
    }
}
