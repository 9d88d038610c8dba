using Ludo.Client.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Services.Location;

/// <summary>
/// The lobby's location check before a paid table: the permission (asked again from its refusal dialog
/// when the player wants), the location service switched on, then a fix, after which the table opens. A
/// failed fix stops the check without a word; the next tap tries again.
/// </summary>
public sealed class LocationGate(PermissionController permissions, LocationUtility location, Func<Node?> host) : ILobbyLocationGate
{
    public const string AlertTitle = "Alert!";
    public const string PermissionRefused = "Please allow permission to access Location. It's required to prevent fraud.";
    public const string ServiceOff = "Please enable to gps service.\nGPS Location is required for game fraud prevention";

    /// <summary>The picture shown with <see cref="ServiceOff"/>.</summary>
    public const string LocationOffPicture = SpriteNames.InfoIcon;

    private Stage? Stage => host()?.Stage;

    public void DropCachedFix() => location.DropCachedFix();

    public void Check(Action passed)
    {
        ArgumentNullException.ThrowIfNull(passed);
        permissions.RequestLocationPermission(granted =>
        {
            if (!granted)
            {
                ConfirmView.show(Stage, PermissionRefused, AlertTitle, () =>
                {
                    ConfirmView.hide(Stage);
                    Check(passed);
                }, () => ConfirmView.hide(Stage));
                return;
            }

            // The confirmation dialog is already closing here: the permission answers and the retry close it.
            if (!location.LocationEnabled)
            {
                MessageView.On(Stage)?.show(AlertTitle, ServiceOff, true, LocationOffPicture);
                return;
            }

            if (MessageView.On(Stage) is { IsShowing: true } message)
            {
                message.hide();
            }

            if (host() is not { } node)
            {
                return;
            }

            location.GetLocation(node, reading =>
            {
                if (reading.result == LocationData.SUCCESS)
                {
                    passed();
                }
            });
        });
    }
}
