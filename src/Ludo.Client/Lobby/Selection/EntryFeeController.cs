using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Lobby.Selection;

/// <summary>Feeds the carousel with the filtered tables and plays the chosen card through its selection screen.</summary>
public sealed class EntryFeeController : SingleInstance<EntryFeeController>
{
    private readonly List<EntryFeeSliderItem> _items = [];


    public EntryFeeSliderScrollView scrollView { get; set; } = null!;

    public SelectionColor? SelectionColor { get; set; }

    public IReadOnlyList<EntryFeeSliderItem> Items => _items;

    public void updateList(IReadOnlyList<Game> games)
    {
        ArgumentNullException.ThrowIfNull(games);
        _items.Clear();
        _items.AddRange(games.Select(static g => new EntryFeeSliderItem(g)));
        scrollView.UpdateData(_items.ToArray());
    }

    public void left() => scrollView.SelectNextCell();

    public void right() => scrollView.SelectPrevCell();

    /// <summary>Joins the selected card's table (the first when none is selected); nothing with no cards.</summary>
    public void play()
    {
        if (_items.Count == 0 || SelectionColor is not { } screen)
        {
            return;
        }

        int index = scrollView.getSelectedIndex();
        if (index < 0 || index >= _items.Count)
        {
            index = 0;
        }

        screen.gameID = _items[index].game.Id;
        screen.OnPlayButtonClick();
    }
}
