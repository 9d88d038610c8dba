namespace Ludo.Client.Lobby.Selection;

/// <summary>The carousel's selection (-1 before any cards) and what a card tap does.</summary>
public sealed class EntryFeeSliderContext
{
    public int SelectedIndex { get; set; } = -1;

    public Action<int>? OnCellClicked { get; set; }
}
