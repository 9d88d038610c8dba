using System.Numerics;
using System.Text.Json;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Support;

namespace Ludo.Client.Services.Support;

/// <summary>
/// The player's chat with the support staff, over the realtime link: opening it fetches the conversation
/// ("SupportChatFetchRequest"); a line typed here is sent ("SupportChatPushRequest") and shown when the server
/// pushes it back, and the staff's answers arrive as pushes too. Closing it forgets the bubbles, so the next
/// opening shows the conversation once.
/// </summary>
public sealed class SupportChatView : CashierScreen<SupportChatView>
{
    public const string NodeName = "SupportChatPanel";

    private const float ListWidth = SignInWidgets.CardWidth - 80;
    private const float Spacing = 16;

    private float _contentHeight;

    public InputField messageIF { get; private set; } = null!;

    public ScrollView scrollRect { get; private set; } = null!;

    /// <summary>The lines shown, oldest first.</summary>
    public List<ChatModel> chatModels { get; } = [];

    public IReadOnlyList<ChatBox> Bubbles => scrollRect.Content.Children.Select(row => row.Require<ChatBox>()).ToList();

    /// <summary>Opens the chat for the signed-in player; a guest gets the sign-in panel.</summary>
    public static SupportChatView? show(WalletContext context)
    {
        SupportChatView? view = Reach(context, Create);
        view?.Node.SetActive(true);
        return view;
    }

    public static void hide(WalletContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        On(context.Stage)?.Node.SetActive(false);
    }

    private static SupportChatView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, SupportTexts.Title, 1700);
        SupportChatView view = panel.AddBehaviour(new SupportChatView { Context = context });
        SignInWidgets.Close(card).Clicked += view.close;
        Node list = SignInWidgets.At(card.AddChild("SupportChatList"), 40, 140, ListWidth, 1330);
        view.scrollRect = list.AddBehaviour<ScrollView>();
        view.messageIF = SignInWidgets.Input(card, "SupportChatInput", SupportTexts.Placeholder, 1510, ContentType.Standard, 500, 600);
        SignInWidgets.Button(card, "SupportChatSendButton", SupportTexts.Send, "Green", 1500, 200, 680).Clicked += view.send;
        return view;
    }

    /// <summary>Sends the typed line as it stands (untrimmed) unless it is blank; the server's push shows it.</summary>
    public void send()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (messageIF.Text.Trim().Length == 0)
        {
            return;
        }

        if (Context.Session() is not { } session || session.kxs?.isConnected() != true)
        {
            MessageView.On(Stage)?.show(SupportTexts.NotConnected, true);
            return;
        }

        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.SupportMessage, messageIF.Text);
        session.supportChatSend(param);
        messageIF.Text = "";
    }

    /// <summary>Lays out a fetched conversation after what is shown.</summary>
    public void updateData(IEnumerable<ChatModel> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        foreach (ChatModel line in lines)
        {
            updateSingleData(line);
        }
    }

    /// <summary>Adds one line as the newest bubble and scrolls to it.</summary>
    public void updateSingleData(ChatModel line)
    {
        ArgumentNullException.ThrowIfNull(line);
        chatModels.Add(line);
        bool own = Context.Player.User is { } user && line.fromUser.id == user.id;
        Node row = scrollRect.Content.AddChild("ChatBox" + line.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ChatBox.Create(row, line, own, ListWidth);
        row.Place(Vector2.Zero, row.Size, new Vector2(0, _contentHeight));
        _contentHeight += row.Size.Y + Spacing;
        scrollRect.Content.Size = new Vector2(0, _contentHeight);
        scrollRect.ScrollToEnd();
    }

    protected override void Appear()
    {
        if (Context.Session() is { } session)
        {
            session.OnSupportChatFetchRequest += OnFetched;
            session.OnSupportChatPushRequest += OnPushed;
            session.supportChatFetch();
        }
    }

    protected override void Disappear()
    {
        if (Context.Session() is { } session)
        {
            session.OnSupportChatFetchRequest -= OnFetched;
            session.OnSupportChatPushRequest -= OnPushed;
        }

        foreach (Node row in scrollRect.Content.Children.ToList())
        {
            row.Destroy();
        }

        chatModels.Clear();
        _contentHeight = 0;
        scrollRect.Content.Size = Vector2.Zero;
    }

    private void OnFetched(KXObject reply)
    {
        if (reply.toJson()[ChatModel.ListKey] is { } list
            && list.Deserialize<List<ChatModel>>(MatchJson.Options) is { } lines)
        {
            updateData(lines);
        }
    }

    private void OnPushed(KXObject param)
    {
        if (MatchJson.TryRead(param.ToString(), out ChatModel? line))
        {
            updateSingleData(line);
        }
    }
}
