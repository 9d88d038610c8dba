using System.Numerics;

using Ludo.Client.Match.Board.Geometry;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Match.Board;

public sealed partial class BoardView
{
    /// <summary>
    /// Puts the tokens standing on one cell in place (<c>combinePinSit</c>): the tokens of one colour stand as
    /// one at full size with their count on a badge, and different colours sit side by side across the cell.
    /// </summary>
    public static void combinePinSit(IReadOnlyList<PinView> pins, Node cell)
    {
        ArgumentNullException.ThrowIfNull(pins);
        ArgumentNullException.ThrowIfNull(cell);
        if (pins.Count == 0)
        {
            return;
        }

        List<List<PinView>> stacks = [.. pins.GroupBy(pin => pin.pinColor).Select(group => group.ToList())];
        float[] offsets = CellSharing.Offsets(stacks.Count);
        float scale = CellSharing.Scale(stacks.Count);
        for (int i = 0; i < stacks.Count; i++)
        {
            foreach (PinView pin in stacks[i])
            {
                pin.Node.Tweens.Kill("position");
                pin.Node.Position = cell.Position + new Vector2(offsets[i], 0);
                pin.ShowStack(stacks[i].Count);
                if (stacks.Count > 1)
                {
                    pin.Node.Scale = new Vector2(scale);
                }
            }
        }
    }

    /// <summary>Regroups every token on the board: tokens sharing a cell are spread, lone tokens centred.</summary>
    public void setCombinePinOnReconnect()
    {
        foreach (PinView pin in _pinList)
        {
            pin.ShowStack(1);
        }

        foreach (IGrouping<int, PinView> group in TokensByCell(exclude: null))
        {
            List<PinView> pins = [.. group];
            Node cell = _pathCells[group.Key];
            if (pins.Count == 1)
            {
                pins[0].Node.Position = cell.Position;
                if (!pins[0].intractable)
                {
                    pins[0].Node.Scale = Vector2.One;
                }
            }
            else
            {
                combinePinSit(pins, cell);
            }
        }

        RelayerAll();
    }

    /// <summary>Re-spreads the tokens left on a cell (<c>setAllPinInCenter</c>), leaving <paramref name="exclude"/> alone.</summary>
    public void setAllPinInCenter(Node cell, PinView? exclude)
    {
        ArgumentNullException.ThrowIfNull(cell);
        int index = _pathCells.IndexOf(cell);
        // The token leaving the cell walks on alone.
        exclude?.ShowStack(1);
        List<PinView> pins = [.. TokensByCell(exclude).Where(group => group.Key == index).SelectMany(group => group)];
        if (pins.Count == 1)
        {
            pins[0].Node.Position = cell.Position;
            pins[0].Node.Scale = Vector2.One;
            pins[0].ShowStack(1);
        }
        else
        {
            combinePinSit(pins, cell);
        }
    }

    /// <summary>After a move: every token back to full size, then every shared cell spread and shrunk.</summary>
    public void IcraseOrDecreasePinScale(PinView moved)
    {
        ArgumentNullException.ThrowIfNull(moved);
        foreach (PinView pin in _pinList)
        {
            pin.Node.Scale = Vector2.One;
        }

        setCombinePinOnReconnect();
    }

    /// <summary>Draws tokens lower on the screen over those above them, offered tokens over all.</summary>
    public void RelayerAll()
    {
        Parts.Art.Layer.Sort();
    }

    private IEnumerable<IGrouping<int, PinView>> TokensByCell(PinView? exclude)
    {
        return _pinList
            .Where(pin => pin != exclude && pin.Node.ActiveSelf && pin.currentPositon != BoardPaths.InYard)
            .Where(pin => BoardPaths.CellOf(pin.pinColor, pin.currentPositon) is not null)
            .GroupBy(pin => BoardPaths.CellOf(pin.pinColor, pin.currentPositon)!.Value);
    }
}
