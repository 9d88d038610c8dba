using System.Numerics;

using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Dialogs;

/// <summary>
/// The message panel of a scene: an icon and a text sliding up from the bottom. A panel shown as not
/// closable stays up (maintenance, a blocked account) until it is shown again as closable.
/// </summary>
public sealed class MessageView : SingleInstance<MessageView>
{
    /// <summary>The icon shown when a caller gives none.</summary>
    public const string DefaultIcon = SpriteNames.InfoIcon;

    private const float PanelHeight = 760;

    public Label message { get; private set; } = null!;

    /// <summary>Sprite name of the default icon.</summary>
    public string icon { get; set; } = DefaultIcon;

    /// <summary>The icon image shown on the panel.</summary>
    public Image iconImage { get; private set; } = null!;

    /// <summary>Whether <see cref="hide"/> may close the panel; set by each show.</summary>
    public bool closable { get; private set; } = true;

    public float height => PanelAnimations.SlideHeight(Node);

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>The sound player of this panel's stage.</summary>
    private SoundManager? Sounds => Stage is { } stage ? SoundManager.On(stage) : null;

    private Button CloseButton { get; set; } = null!;

    /// <summary>Builds the panel at the bottom of <paramref name="parent"/>, hidden.</summary>
    public static MessageView Create(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Node sheet = BottomSheet.Create(parent, "MessageView", PanelHeight);

        Image badge = UiKit.AddImage(sheet, "IconBadge", SpriteNames.Circle, UiColours.Night);
        badge.Node.Place(new Vector2(0.5f, 0f), new Vector2(200), new Vector2(0, 60));
        Image image = UiKit.AddImage(badge.Node, "iconImage", DefaultIcon);
        image.PreserveAspect = true;
        image.Node.Stretch(40, 40, 40, 40);

        Label text = UiKit.AddLabel(sheet, "message", "", 48, UiColours.Ink);
        text.Node.Place(new Vector2(0.5f, 0f), new Vector2(900, 240), new Vector2(0, 290));

        Button close = UiKit.AddButton(sheet, "closeButton", "Ok", "Blue", new Vector2(420, 150));
        close.Node.Place(new Vector2(0.5f, 1f), new Vector2(420, 150), new Vector2(0, -110));

        MessageView view = sheet.AddBehaviour(new MessageView { message = text, iconImage = image, CloseButton = close });
        sheet.SetActive(false);
        return view;
    }

    /// <summary>Shows <paramref name="msg"/> with the default icon.</summary>
    public void show(string msg, bool closable)
    {
        iconImage.SpriteName = icon;
        Sounds?.popUpMusic();
        this.closable = closable;
        CloseButton.Node.SetActive(closable);
        Node.SetActive(true);
        Node.SlideUp();
        message.Text = msg ?? "";
    }

    /// <summary>Shows <paramref name="msg"/> with <paramref name="iconSprite"/> (the default icon when null); the title is not displayed.</summary>
    public void show(string title, string msg, bool closable, string? iconSprite)
    {
        show(msg, closable);
        iconImage.SpriteName = iconSprite ?? icon;
    }

    /// <summary>Slides the panel away with the click sound, unless it was shown as not closable.</summary>
    public void hide()
    {
        if (!closable)
        {
            return;
        }

        Sounds?.buttonClickMusic();
        Node.SlideDown();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        CloseButton.Clicked += hide;
    }
}
