using System.Numerics;

using Ludo.Client.Match.Board;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Services.Reports;

/// <summary>
/// Puts the board's tools on an online board one second after it starts: the problem-report button for a signed-in
/// player, and in developer builds the dice picker of practice tables.
/// </summary>
public static class BoardTools
{
    public const double ShowAfterSeconds = 1;

    public static void AddTo(Node scene, BoardView board, IBoardToolsLink? link)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(board);
        if (link?.Reports is not { } reports)
        {
            return;
        }

        Node layer = scene.AddChild("BoardTools").Stretch();
        var report = UiKit.AddIconButton(layer, "ReportButton", "Icon/Flag", "Red", 100);
        // In the top bar beside the back button, where no seat of any table size reaches and the room's name ends short.
        report.Node.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(144, 20));
        report.Clicked += () => BugReportView.show(layer.Stage!, reports);
        report.Node.SetActive(false);
        DiceNoMasterView? picker = link.DeveloperBuild ? DiceNoMasterView.Create(layer, board) : null;
        layer.AddBehaviour(new Reveal(report.Node, reports, picker));
    }

    /// <summary>Shows the tools once the board has run a second, and keeps the picker to practice tables.</summary>
    private sealed class Reveal(Node report, ReportContext reports, DiceNoMasterView? picker) : Behaviour
    {
        private double _shownAt = -1;

        protected override void Update()
        {
            double now = Stage!.Clock.Time;
            if (_shownAt < 0)
            {
                _shownAt = now + ShowAfterSeconds;
            }

            bool due = now >= _shownAt;
            report.SetActive(due && reports.Player.SignedIn);
            if (due)
            {
                picker?.Refresh();
            }
        }
    }
}
