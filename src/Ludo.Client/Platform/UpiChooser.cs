using Ludo.Client.Account.SignIn;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Platform;

/// <summary>
/// The desktop's stand-in for the phone's chooser of UPI apps: one row per way to pay that this machine
/// offers (the stand-in UPI app, the gateway's page in the browser). A row closes the chooser and runs its way.
/// </summary>
public sealed class UpiChooser : SingleInstance<UpiChooser>
{
    public const string NodeName = "UpiChooserPanel";
    public const string Title = "Pay with";

    private const float RowTop = 170;
    private const float RowHeight = 150;

    private readonly List<Node> _rows = [];
    private Node _card = null!;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>A hidden chooser on the modal <paramref name="panel"/> with its <paramref name="card"/>.</summary>
    public static UpiChooser Create(Node panel, Node card)
    {
        ArgumentNullException.ThrowIfNull(panel);
        UpiChooser chooser = panel.AddBehaviour(new UpiChooser { _card = card });
        SignInWidgets.Close(card).Clicked += chooser.hide;
        panel.SetActive(false);
        return chooser;
    }

    /// <summary>Lists <paramref name="ways"/> (a node name, a caption and what a tap does) and opens the chooser.</summary>
    public void show(IReadOnlyList<(string Name, string Caption, Action Pick)> ways)
    {
        ArgumentNullException.ThrowIfNull(ways);
        foreach (Node row in _rows)
        {
            row.Destroy();
        }

        _rows.Clear();
        for (int i = 0; i < ways.Count; i++)
        {
            (string name, string caption, Action pick) = ways[i];
            Button row = SignInWidgets.Button(_card, name, caption, i == 0 ? "Green" : "Blue", RowTop + (i * RowHeight));
            row.Clicked += () =>
            {
                hide();
                pick();
            };
            _rows.Add(row.Node);
        }

        SoundManager.On(Stage)?.popUpMusic();
        Node.SetActive(true);
    }

    public void hide() => Node.SetActive(false);

    /// <summary>The card's height for <paramref name="rows"/> rows.</summary>
    public static float Height(int rows) => RowTop + (rows * RowHeight) + 40;
}
