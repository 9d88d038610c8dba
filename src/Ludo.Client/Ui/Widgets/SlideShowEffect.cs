using System.Diagnostics.CodeAnalysis;
using System.Numerics;

using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Widgets;

/// <summary>The axis a slide show moves along.</summary>
public enum SlideOrientation
{
    VERTICAL = 0,
    HORIZONTAL = 1,
}

/// <summary>Which way the pictures move: left (or up), or right (or down).</summary>
[SuppressMessage("Naming", "CA1707", Justification = "The names are the ones the screens configure.")]
public enum SlideDirection
{
    LEFT_UP = 0,
    RIGHT_DOWN = 1,
}

/// <summary>Whether the pictures are plain images or buttons that report clicks.</summary>
public enum SlideType
{
    IMAGE = 0,
    BUTTON = 1,
}

/// <summary>
/// A self-building picture carousel (banners, offers). It shows one of <see cref="sprites"/> at a time
/// in a clipped view and, with <see cref="isAutoSlide"/>, swipes to the next every
/// <see cref="slideInterval"/> seconds of real time; a swipe moves the next picture in over
/// <see cref="autoSwipeTime"/> seconds. With <see cref="SlideType.BUTTON"/> a click on the picture raises
/// <see cref="OnClick"/> with its index.
/// </summary>
public sealed class SlideShowEffect : Behaviour
{
    public const string ContextName = "Context";

    private Node? _context;

    /// <summary>Sprite names of the pictures, in order; set before the slide show is added.</summary>
    public IReadOnlyList<string> sprites { get; init; } = [];

    public bool isAutoSlide { get; set; } = true;

    /// <summary>Seconds of real time between swipes.</summary>
    public int slideInterval { get; set; } = 3;

    /// <summary>Seconds one swipe takes.</summary>
    public float autoSwipeTime { get; set; } = 1f;

    public SlideOrientation orientation { get; init; } = SlideOrientation.HORIZONTAL;

    public SlideDirection direction { get; set; } = SlideDirection.LEFT_UP;

    public SlideType slideType { get; init; } = SlideType.IMAGE;

    /// <summary>Index of the picture last loaded (the one waiting behind the picture in front).</summary>
    public int cIndex { get; private set; }

    /// <summary>True while a swipe is moving the pictures.</summary>
    public bool IsSwiping { get; private set; }

    /// <summary>Raised with the index of the picture in front when it is clicked.</summary>
    public event Action<int>? OnClick;

    /// <summary>The image in front, or null when there are no pictures.</summary>
    public Image? Front => _context?.Children[0].GetBehaviour<Image>();

    /// <summary>The image waiting to come in next, or null when there are no pictures.</summary>
    public Image? Next => _context?.Children[1].GetBehaviour<Image>();

    /// <summary>Index of the picture in front.</summary>
    public int FrontIndex => (cIndex == 0 ? sprites.Count : cIndex) - 1;

    /// <summary>Moves the next picture in now (what the timer does every interval).</summary>
    public void Swipe()
    {
        if (_context is null || IsSwiping || !IsLive)
        {
            return;
        }

        StartRoutine(SwipeMotion());
    }

    public void click()
    {
        OnClick?.Invoke(FrontIndex);
    }

    protected override void OnCreated()
    {
        if (sprites.Count == 0)
        {
            return;
        }

        Node.ClipsChildren = true;
        _context = Node.AddChild(ContextName).Stretch();
        AddPicture("Image1");
        AddPicture("Image2");
        LoadNextImage();
        Arrange(0f);
    }

    protected override void OnEnabled()
    {
        StartRoutine(AutoSlide());
    }

    protected override void OnDisabled()
    {
        IsSwiping = false;
        Arrange(0f);
    }

    private void AddPicture(string name)
    {
        Image image = _context!.AddChild(name).AddBehaviour(new Image { SpriteName = sprites[0], PreserveAspect = true });
        if (slideType == SlideType.BUTTON)
        {
            image.Node.AddBehaviour(new Button()).Clicked += click;
        }
    }

    private void LoadNextImage()
    {
        cIndex++;
        if (cIndex >= sprites.Count)
        {
            cIndex = 0;
        }

        Next!.SpriteName = sprites[cIndex];
    }

    private IEnumerable<Wait> AutoSlide()
    {
        while (true)
        {
            yield return Wait.RealSeconds(slideInterval);
            if (isAutoSlide)
            {
                Swipe();
            }
        }
    }

    private IEnumerable<Wait> SwipeMotion()
    {
        IsSwiping = true;
        double elapsed = 0;
        while (elapsed < autoSwipeTime)
        {
            Arrange((float)(elapsed / autoSwipeTime));
            yield return Wait.NextFrame;
            elapsed += Clock.RealDeltaTime;
        }

        _context!.Children[0].SetAsLastSibling();
        LoadNextImage();
        Arrange(0f);
        IsSwiping = false;
    }

    /// <summary>Places the two pictures for a swipe that is <paramref name="progress"/> (0 to 1) done.</summary>
    private void Arrange(float progress)
    {
        if (_context is null)
        {
            return;
        }

        Vector2 size = Node.RectSize;
        Vector2 axis = orientation == SlideOrientation.HORIZONTAL ? new Vector2(size.X, 0) : new Vector2(0, size.Y);
        // Left/up: the next picture waits after the front one and the pair moves back; right/down the reverse.
        Vector2 step = direction == SlideDirection.LEFT_UP ? axis : -axis;
        Vector2 shift = -step * Ease(progress);
        Place(_context.Children[0], shift);
        Place(_context.Children[1], step + shift);
    }

    private static void Place(Node picture, Vector2 offset)
    {
        picture.Stretch();
        picture.Position = offset;
    }

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
