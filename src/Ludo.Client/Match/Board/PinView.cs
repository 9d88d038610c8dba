using System.Numerics;

using Ludo.Client.Match.Board.Geometry;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Match.Board;

/// <summary>
/// One token on the board: its colour, the match's token number, its position along its colour's path,
/// its yard spot, and the spinning ring shown while it may be chosen. A tap hands it to the board.
/// </summary>
public sealed class PinView : Behaviour
{
    /// <summary>Degrees the ring turns every drawn frame while the token is offered.</summary>
    public const float RingTurnPerFrame = 7f;

    public const float HighlightScale = 1.2f;

    public PinColor pinColor { get; set; }

    /// <summary>The token number of the match; 0 until a match assigns it.</summary>
    public int id { get; set; }

    /// <summary>Position along the colour's path: -1 yard, 0-56 on the path, -2 the loop cell.</summary>
    public int currentPositon { get; set; } = BoardPaths.InYard;

    /// <summary>True while the token is offered to the player.</summary>
    public bool intractable { get; private set; }

    /// <summary>True once the token has left its yard.</summary>
    public bool pinHangerOut => currentPositon != BoardPaths.InYard;

    /// <summary>Where the token rests in its yard, in the board's units.</summary>
    public Vector2 hanger { get; set; }

    /// <summary>Index of the token in the board's list of sixteen.</summary>
    public int Index { get; set; }

    /// <summary>The ring under the token, shown and spun while it may be chosen.</summary>
    public Node rotatePinBottomImage { get; set; } = null!;

    /// <summary>The badge that counts the tokens of this colour standing together on the token's cell.</summary>
    public Node stackBadge { get; set; } = null!;

    /// <summary>The badge's number.</summary>
    public Label stackCount { get; set; } = null!;

    /// <summary>Raised when the player taps the token.</summary>
    public event Action<PinView>? Tapped;

    internal Button Button { get; set; } = null!;

    /// <summary>Shows the ring, brings the token to the front and enlarges it.</summary>
    public void Highlight()
    {
        intractable = true;
        rotatePinBottomImage.SetActive(true);
        Node.Scale = new Vector2(HighlightScale);
    }

    /// <summary>Hides the ring and stops offering the token.</summary>
    public void RemoveHighlight()
    {
        intractable = false;
        rotatePinBottomImage.SetActive(false);
        rotatePinBottomImage.Rotation = 0;
    }

    /// <summary>Shows how many tokens of this colour stand here, or hides the badge for a lone token.</summary>
    public void ShowStack(int count)
    {
        stackBadge.SetActive(count > 1);
        stackCount.Text = count > 1 ? count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    internal void RaiseTapped()
    {
        Tapped?.Invoke(this);
    }

    protected override void Update()
    {
        if (intractable)
        {
            rotatePinBottomImage.Rotation = (rotatePinBottomImage.Rotation + RingTurnPerFrame) % 360f;
        }
    }
}
