using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Pictures;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Promotions;

/// <summary>
/// A carousel of banners (the lobby's and the add-cash screen's): one banner shows at a time with a dot per banner; a
/// tap performs the shown banner's action, and with <see cref="autoScroller"/> the next banner comes every five
/// seconds. Pictures come from the service, so a banner shows empty until its picture has arrived.
/// </summary>
public sealed class BannerCarousel : Behaviour
{
    public const double AutoScrollSeconds = 5;

    private readonly List<AdQv> _items = [];
    private readonly List<Image> _dots = [];
    private Image _picture = null!;
    private Node _dotRow = null!;
    private Routine? _auto;

    /// <summary>The banner shown; 0 when there is none.</summary>
    public int SelectedIndex { get; private set; }

    public bool autoScroller { get; set; } = true;

    /// <summary>What a tap on a banner opens: a page in the app (on the desktop, the browser signed in), or a page in the browser.</summary>
    public Action<string> OpenInside { get; set; } = static _ => { };

    public Action<string> OpenOutside { get; set; } = static _ => { };

    public IReadOnlyList<AdQv> Items => _items;

    /// <summary>Builds a carousel filling <paramref name="parent"/>, hidden until it has banners.</summary>
    public static BannerCarousel Create(Node parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Node node = parent.AddChild(name).Stretch();
        BannerCarousel carousel = node.AddBehaviour(new BannerCarousel());
        Image frame = UiKit.AddImage(node, "Frame", null, UiColours.Night.WithAlpha(0.35f));
        frame.CornerRadius = 24;
        frame.Node.Stretch();
        carousel._picture = UiKit.AddImage(frame.Node, "Picture", null, Engine.Colour.White);
        carousel._picture.PreserveAspect = true;
        carousel._picture.Node.Stretch(6, 6, 6, 6);
        frame.Node.AddBehaviour(new Button()).Clicked += () => carousel.onClick(carousel.SelectedIndex);
        carousel._dotRow = node.AddChild("Dots").Place(new Vector2(0.5f, 1f), new Vector2(400, 24), new Vector2(-200, -28));
        node.SetActive(false);
        return carousel;
    }

    /// <summary>Replaces the banners and shows the first.</summary>
    public void UpdateData(IEnumerable<AdQv> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _items.Clear();
        _items.AddRange(items);
        foreach (Image dot in _dots)
        {
            dot.Node.Destroy();
        }

        _dots.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            Image dot = UiKit.AddImage(_dotRow, "Dot" + i, SpriteNames.Circle, Engine.Colour.White.WithAlpha(0.4f));
            dot.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(20, 20), new Vector2(((i - ((_items.Count - 1) / 2f)) * 34) - 10, -10));
            _dots.Add(dot);
        }

        _dotRow.SetActive(_items.Count > 1);
        Node.SetActive(_items.Count > 0);
        SelectedIndex = -1;
        SelectCell(0);
        if (autoScroller && Node.ActiveInHierarchy)
        {
            _auto?.Stop();
            _auto = StartRoutine(AutoScroll());
        }
    }

    /// <summary>Shows the banner at <paramref name="index"/>; an index out of range or the one shown already goes back to the first.</summary>
    public void SelectCell(int index)
    {
        if (index < 0 || index >= _items.Count || index == SelectedIndex)
        {
            index = 0;
        }

        if (index == SelectedIndex || _items.Count == 0)
        {
            return;
        }

        SelectedIndex = index;
        string picture = _items[index].img;
        _picture.Sprite = null;
        WebPictures.On(Stage)?.Show(_picture, picture);
        for (int i = 0; i < _dots.Count; i++)
        {
            _dots[i].Tint = Engine.Colour.White.WithAlpha(i == index ? 1f : 0.4f);
        }
    }

    public void SelectNextCell() => SelectCell(SelectedIndex + 1);

    public void SelectPrevCell() => SelectCell(SelectedIndex - 1);

    /// <summary>A tap on the banner at <paramref name="index"/>: a page opens in the app or the browser; other actions do nothing here.</summary>
    public void onClick(int index)
    {
        if (index < 0 || index >= _items.Count)
        {
            return;
        }

        AdQv item = _items[index];
        switch (item.action)
        {
            case AdQvAction.URL_OUT:
                OpenOutside(item.data);
                break;
            case AdQvAction.URL_IN:
                OpenInside(item.data);
                break;
        }
    }

    protected override void OnEnabled()
    {
        if (autoScroller && _items.Count > 1 && _auto is not { IsRunning: true })
        {
            _auto = StartRoutine(AutoScroll());
        }
    }

    private IEnumerable<Wait> AutoScroll()
    {
        while (true)
        {
            yield return Wait.Seconds(AutoScrollSeconds);
            SelectNextCell();
        }
    }
}
