using System.Globalization;
using System.Numerics;

using Ludo.Client.Match.Board;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Services.Reports;

/// <summary>
/// The developer dice picker: six buttons "1" to "6" on a practice table of a developer build. The tapped number goes
/// with the player's dice taps (the server honours it only for developer accounts, and never at a cash table); the
/// picker shows only while the board plays a practice table.
/// </summary>
public sealed class DiceNoMasterView : SingleInstance<DiceNoMasterView>
{
    public BoardView Board { get; private init; } = null!;

    public IReadOnlyList<Button> buttons { get; private set; } = [];

    /// <summary>The chosen number, 0 when none.</summary>
    public int selectedNo { get; private set; }

    /// <summary>The number a dice tap asks for: the chosen one while the picker shows, otherwise 0.</summary>
    public int Requested => Node.ActiveSelf && selectedNo is >= 1 and <= 6 ? selectedNo : 0;

    public static DiceNoMasterView Create(Node layer, BoardView board)
    {
        ArgumentNullException.ThrowIfNull(layer);
        Node row = layer.AddChild("DiceNoMasterView").Place(new Vector2(0.5f, 1f), new Vector2(6 * 130, 120), new Vector2(0, -330));
        var view = row.AddBehaviour(new DiceNoMasterView { Board = board });
        var buttons = new List<Button>();
        for (int number = 1; number <= 6; number++)
        {
            string label = number.ToString(CultureInfo.InvariantCulture);
            Button button = UiKit.AddButton(row, "DiceNo" + label, label, "Blue", new Vector2(110, 110));
            button.Node.Place(new Vector2(0f, 0.5f), new Vector2(110, 110), new Vector2((number - 1) * 130, 0));
            button.Clicked += () => view.selectDiceNo(int.Parse(label, CultureInfo.InvariantCulture));
            buttons.Add(button);
        }

        view.buttons = buttons;
        row.SetActive(false);
        return view;
    }

    /// <summary>Enables every button but the one of <paramref name="number"/> and remembers it.</summary>
    public void selectDiceNo(int number)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].Interactable = i + 1 != number;
        }

        selectedNo = number;
    }

    /// <summary>Shown while the board plays a practice table; hidden at cash tables and before the table is known.</summary>
    public void Refresh() => Node.SetActive(Board.gamePlayer?.Game?.GameType == GameType.FUN);
}
