using Ludo.Client.Account.SignIn;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.UI;

namespace Ludo.Client.Cashier.AddCash;

/// <summary>
/// Waits for an order's outcome while the player pays elsewhere: asks the service where the order stands
/// every few seconds (one question at a time), shows how long it has waited, and gives up after a while.
/// The outcome comes only from the service, which asks the gateway; a page's own word is never taken.
/// </summary>
public sealed class PaymentWatch : SingleInstance<PaymentWatch>
{
    public const string NodeName = "PaymentWatchPanel";

    /// <summary>Seconds between two questions.</summary>
    public const double PollSeconds = 3;

    /// <summary>Seconds after which the watch stops asking and says so.</summary>
    public const double TimeoutSeconds = 300;

    private WalletContext _context = null!;
    private Label _progress = null!;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>The order being watched, or null.</summary>
    public string? orderId { get; private set; }

    public static PaymentWatch Create(WalletContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        (Node panel, Node card) = context.Modal(NodeName, AddCashTexts.Waiting, 520);
        PaymentWatch watch = panel.AddBehaviour(new PaymentWatch { _context = context });
        watch._progress = SignInWidgets.Text(card, "PaymentWatchText", string.Empty, 170, 120, 38);
        SignInWidgets.Button(card, "PaymentWatchCloseButton", AddCashTexts.CheckLater, "Blue", 330).Clicked += watch.stop;
        panel.SetActive(false);
        return watch;
    }

    /// <summary>Watches <paramref name="order"/>; <paramref name="finished"/> hears its last status, or null when the watch timed out.</summary>
    public void watch(string order, Action<OrderStatus?> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        Node.StopAllRoutines();
        orderId = order;
        _progress.Text = AddCashTexts.Checking(0);
        Node.SetActive(true);
        Node.StartRoutine(Poll(order, finished));
    }

    /// <summary>Stops watching; the order stays open at the service and is credited whenever the gateway confirms it.</summary>
    public void stop()
    {
        Node.StopAllRoutines();
        orderId = null;
        Node.SetActive(false);
    }

    private IEnumerable<Wait> Poll(string order, Action<OrderStatus?> finished)
    {
        OrderStatus? last = null;
        bool asking = false;
        for (double waited = 0; waited < TimeoutSeconds; waited += PollSeconds)
        {
            _progress.Text = AddCashTexts.Checking((int)waited);
            if (!asking)
            {
                asking = true;
                _context.Post(u => u.ORDER_STATUS, new() { ["orderId"] = order }, reply =>
                {
                    asking = false;
                    last = reply is { status: true } ? reply.DataAs<OrderStatus>() : last;
                }, _ => asking = false);
            }

            yield return Wait.Seconds(PollSeconds);
            if (last is { Finished: true })
            {
                break;
            }
        }

        orderId = null;
        finished(last is { Finished: true } ? last : null);
        stop();
    }
}
