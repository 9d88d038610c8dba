using Ludo.Client.Cashier;
using Ludo.Client.Ui.Dialogs;

namespace Ludo.Client.Account.Profile;

/// <summary>Ends every token of the player on the service (which closes its other game links), then signs out here.</summary>
public static class SignOutEverywhere
{
    /// <summary>Posts the request under the loader; <paramref name="setOpen"/>(false) closes the screen that asked once it is done.</summary>
    public static void Run(WalletContext context, Action<bool> setOpen)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(setOpen);
        LoaderView.On(context.Stage)?.show(AccountTexts.PleaseWait);
        context.Post(urls => urls.LOGOUT_EVERYWHERE, [], reply =>
        {
            LoaderView.On(context.Stage)?.hide();
            if (reply is not { status: true })
            {
                MessageView.On(context.Stage)?.show(reply?.message ?? AccountTexts.NoReply, true);
                return;
            }

            setOpen(false);
            context.LogOut();
            ToastView.show(context.Stage, reply.message ?? "", 3);
        }, error =>
        {
            LoaderView.On(context.Stage)?.hide();
            MessageView.On(context.Stage)?.show(error, true);
        });
    }
}
