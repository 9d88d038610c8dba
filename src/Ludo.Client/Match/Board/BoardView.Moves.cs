using Ludo.Rules;
using System.Numerics;

using Ludo.Client.Match.Board.Geometry;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.Tweens;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Match.Board;

public sealed partial class BoardView
{
    /// <summary>Seconds a token takes for one cell of its walk.</summary>
    public const double StepSeconds = 0.2;

    /// <summary>Seconds a captured token takes for one cell of its walk back.</summary>
    public const double BiteStepSeconds = 0.04;

    public const double YardReturnSeconds = 0.2;

    /// <summary>Seconds between the end of a walk and the regrouping of the tokens, when a captured token starts back.</summary>
    public const double CaptureStartSeconds = 0.01;

    private PinView? _walking;
    private int _walkTarget;

    /// <summary>Walks a token (<c>MoveMent</c>) towards <paramref name="pinPos"/>, for at most <paramref name="steps"/> steps.</summary>
    private void StartWalk(PinView pin, int steps, int pinPos, int bytePin, Player? mover)
    {
        int startPosition = pin.currentPositon;
        _walking = pin;
        _walkTarget = pinPos;
        _settleRoutine?.Stop();
        _settleRoutine = Node.StartRoutine(Walk(pin, steps, pinPos, bytePin, mover, startPosition));
    }

    private IEnumerable<Wait> Walk(PinView pin, int steps, int pinPos, int bytePin, Player? mover, int startPosition)
    {
        bool bite = SubType == GameSubType.BITE;
        PlayerView? owner = SeatOf(pin);
        while (true)
        {
            int p = pin.currentPositon;
            if (p == pinPos || (p > pinPos && !bite))
            {
                break;
            }

            if (steps <= 0)
            {
                break;
            }

            isMovePinAnim = true;
            BoardSounds.Of(Node)?.pinMoveMusic();
            RequireStage().Clock.TimeScale = 1;
            LeaveFootprint(pin);
            bool loop = p == BoardPaths.LastTrackPosition && pinPos <= 49;
            int next = BoardPaths.NextPosition(p, loop);
            pin.Node.MoveTo(PointOf(pin, next), StepSeconds, Ease.Linear);
            pin.Node.Tweens.Start(Tween.Sequence()
                .Then(Tween.VectorTo(() => pin.Node.Scale, v => pin.Node.Scale = v, new Vector2(1.2f), 0.09, Ease.OutQuad))
                .Then(Tween.VectorTo(() => pin.Node.Scale, v => pin.Node.Scale = v, Vector2.One, 0.09, Ease.OutQuad))
                .SetKey("scale"));
            yield return Wait.Seconds(StepSeconds);
            pin.currentPositon = next;
            pin.Node.Position = PointOf(pin, next);
            steps--;
            owner?.updateScore();
        }

        if (pin.currentPositon != pinPos)
        {
            PlacePin(pin, pinPos);
        }

        if (mover is not null && owner is not null)
        {
            owner.score = mover.Score;
            owner.updateScore();
        }

        isMovePinAnim = false;
        _walking = null;
        pin.Node.Scale = Vector2.One;
        PinView? captured = FindPin(bytePin);
        if (pin.currentPositon == BoardPaths.Home)
        {
            BoardSounds.Of(Node)?.homeEnterPinMusic();
        }

        RelayerAll();
        yield return Wait.Seconds(CaptureStartSeconds);
        IcraseOrDecreasePinScale(pin);
        if (captured is not null)
        {
            bitePin(captured);
            pin.Node.Scale = Vector2.One;
            captured.Node.Scale = Vector2.One;
            if (currentObject(pin) is Node captureCell)
            {
                setAllPinInCenter(captureCell, pin);
            }
        }

        if (BoardPaths.CellOf(pin.pinColor, startPosition) is int startCell)
        {
            setAllPinInCenter(_pathCells[startCell], null);
        }
    }

    /// <summary>Walks a captured token back along its path, then to its yard (or its start cell in the timed sub-types).</summary>
    public void bitePin(PinView captured)
    {
        ArgumentNullException.ThrowIfNull(captured);
        if (captured.id == 0 || captured.currentPositon == BoardPaths.InYard)
        {
            return;
        }

        BoardSounds.Of(Node)?.biteSoundMusic();
        // The walk back runs on the captured token itself, so the next turn start does not cut it short.
        captured.Node.StopAllRoutines();
        captured.Node.StartRoutine(WalkBack(captured));
    }

    private IEnumerable<Wait> WalkBack(PinView captured)
    {
        while (captured.currentPositon > 0)
        {
            int previous = captured.currentPositon - 1;
            captured.Node.MoveTo(PointOf(captured, previous), BiteStepSeconds, Ease.Linear);
            yield return Wait.Seconds(BiteStepSeconds);
            captured.currentPositon = previous;
            captured.Node.Position = PointOf(captured, previous);
        }

        if (gamePlayer?.Game?.IsTimed == true)
        {
            PlacePin(captured, 0);
            SeatOf(captured)?.updateScore();
        }
        else
        {
            captured.Node.MoveTo(captured.hanger, YardReturnSeconds, Ease.OutQuad);
            yield return Wait.Seconds(YardReturnSeconds);
            PlacePin(captured, BoardPaths.InYard);
        }

        captured.Node.Scale = Vector2.One;
    }

    /// <summary>
    /// A turn start that arrives during a walk would otherwise strand the walking token between cells;
    /// it is put on the cell its move ends on.
    /// </summary>
    private void FinishInterruptedWalk()
    {
        if (_walking is PinView pin)
        {
            PlacePin(pin, _walkTarget);
            pin.Node.Scale = Vector2.One;
            _walking = null;
        }

        isMovePinAnim = false;
    }

    private void LeaveFootprint(PinView pin)
    {
        if (currentObject(pin) is not Node cell)
        {
            return;
        }

        Node? mark = null;
        foreach (Node child in Parts.footprints.Children)
        {
            if (!child.ActiveSelf)
            {
                mark = child;
                break;
            }
        }

        if (mark is null)
        {
            mark = BoardScene.AddFootprint(Parts.footprints);
            mark.SetAsFirstSibling();
        }

        mark.Position = cell.Position;
        mark.Scale = Vector2.One;
        mark.SetActive(true);
        Node shown = mark;
        mark.Tweens.Start(Tween.VectorTo(() => shown.Scale, v => shown.Scale = v, Vector2.Zero, 1.0, Ease.Linear)
            .OnComplete(() =>
            {
                shown.Scale = Vector2.One;
                shown.SetActive(false);
            })
            .SetKey("scale"));
    }
}
