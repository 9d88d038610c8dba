/*
 * Checks a list that creates row nodes only for the items in view and reuses them while scrolling.
 * AddList fills a 1000-unit viewport with rows of 100 units, so ten fit exactly. CreateRow builds
 * a row once, and BindRow writes an item's index into its label each time the row is assigned.
 * Clicks on rows are collected in _clicked.
 */
using System.Numerics;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public sealed class ScrollListTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<int> _clicked = [];

    private ScrollList AddList(int items)
    {
        Node node = _host.Stage.SceneRoot.AddChild("List").Place(Vector2.Zero, new Vector2(1080, 1000));
        ScrollList list = node.AddBehaviour(new ScrollList
        {
            ItemExtent = 100,
            CreateRow = () =>
            {
                Node row = new("Row");
                row.AddBehaviour(new Label());
                // The handler reads the label when clicked instead of capturing an index, because
                // the same row serves different items over time.
                row.AddBehaviour<Button>().Clicked += () => _clicked.Add(int.Parse(row.Require<Label>().Text, System.Globalization.CultureInfo.InvariantCulture));
                return row;
            },
            BindRow = (row, index) => row.Require<Label>().Text = index.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        // The count is set after the callbacks are in place, since rows already exist when this
        // assignment returns.
        list.ItemCount = items;
        return list;
    }

    [Fact]
    public void Only_rows_in_view_exist_and_scrolling_rebinds_them()
    {
        ScrollList list = AddList(1000);
        Assert.Equal(10, list.RowsCreated);

        // Half a row of offset shows parts of both the first and the eleventh item, so one more
        // row is needed.
        list.ScrollOffset = 50;
        Assert.Equal(11, list.RowsCreated);
        list.ScrollToIndex(500);
        _host.Step();
        list.ScrollOffset = list.MaxOffset;
        _host.Step();

        // Jumping far away creates no rows beyond the eleven. The maximum offset is 1000 * 100 -
        // 1000 = 99000, where items 990 to 999 fill the view.
        Assert.Equal(11, list.RowsCreated);
        Assert.Equal(Enumerable.Range(990, 10), list.VisibleRows.Select(r => r.Index));
        Assert.All(list.VisibleRows, r => Assert.Equal(r.Index.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Row.Require<Label>().Text));
        Assert.Equal(99000, list.MaxOffset);
    }

    [Fact]
    public void Fewer_items_than_fit_make_no_spare_rows_and_cannot_scroll()
    {
        ScrollList list = AddList(3);

        list.ScrollOffset = 500;

        Assert.Equal(3, list.RowsCreated);
        Assert.Equal(0, list.ScrollOffset);
    }

    [Fact]
    public void Dragging_scrolls_the_list_and_cancels_the_row_click_while_a_plain_click_reaches_the_row()
    {
        ScrollList list = AddList(100);

        _host.Drag(new Vector2(540, 800), new Vector2(540, 500));
        Assert.Empty(_clicked);
        // The pointer travels 300 units, and the upper bound leaves room for some extra movement.
        Assert.InRange(list.ScrollOffset, 300, 400);

        list.ScrollOffset = 1000;
        // Offset 1000 plus y = 150 is 1150 into the content, which falls in item 11.
        _host.ClickAt(new Vector2(540, 150));
        Assert.Equal([11], _clicked);
    }

    [Fact]
    public void Shrinking_the_item_count_clamps_the_offset_and_hides_spare_rows()
    {
        ScrollList list = AddList(100);
        list.ScrollOffset = list.MaxOffset;

        list.ItemCount = 5;

        Assert.Equal(0, list.ScrollOffset);
        Assert.Equal(5, list.VisibleRows.Count);
        // Spare rows may stay as children, but they must be inactive.
        Assert.Equal(5, list.Node.Children.Count(c => c.ActiveSelf));
    }
}
