/*
 * Registration gives the lobby a covering test and a factory that makes an OnLobby for a lobby
 * view. The OnLobby constructor builds the pop-up, starts the banner request and then follows the
 * player's user until Dispose. Banners and offers arrive in separate callbacks, and neither waits
 * for the other. The offer path runs from OnUser, through the player's stored offers or a web
 * request, to Announce, where BestOffer chooses and the pop-up shows.
 */
using System.Numerics;

using Ludo.Client.Cashier;
using Ludo.Client.Cashier.AddCash;
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Model;
using Ludo.Engine.Nodes;
using Ludo.Protocol.Web;

namespace Ludo.Client.Promotions;

/// <summary>
/// The lobby's promotions: the home banners in the logo's place while there are banners, and
/// after the app's start the best deposit offer, fetched once the player is signed in and announced by the pop-up.
/// </summary>
public static class PromotionsFeature
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Covers(static view => OfferPopupView.On(view.Stage)?.IsShowing == true);
        lobby.React(static view => new OnLobby(view));
    }

    /// <summary>Where a banner's page opens from the lobby: the service's pages signed in, others as they are.</summary>
    public static void Route(BannerCarousel carousel, WalletContext context)
    {
        ArgumentNullException.ThrowIfNull(carousel);
        ArgumentNullException.ThrowIfNull(context);
        carousel.OpenOutside = context.OpenUrl;
        carousel.OpenInside = page => SignedInBrowser.Open(context, page, _ => { });
    }

    private sealed class OnLobby : IDisposable
    {
        private readonly LobbyView _lobby;
        private readonly WalletContext _context;
        private readonly PlayerState _player;
        private readonly bool _firstLobby;
        private bool _announced;

        public OnLobby(LobbyView lobby)
        {
            _lobby = lobby;
            _context = WalletContext.Of(lobby);
            _player = lobby.Context.Player;
            // True only when the stored last scene is the splash scene; otherwise OnUser returns
            // before fetching or announcing.
            _firstLobby = _context.Stage.Preferences.GetString(Constants.PKeys.LAST_SCENE) == Constants.Scene.SPLASH_SCENE;
            // Must precede OnUser: offers already known are announced within this constructor, and
            // Announce looks the pop-up up on the stage.
            OfferPopupView.Build(_context);
            LoadBanners();
            _player.UserChanged += OnUser;
            // Handles a player who signed in before the subscription, for whom no change may
            // follow.
            OnUser(_player.User);
        }

        public void Dispose() => _player.UserChanged -= OnUser;

        private void LoadBanners()
        {
            if (_context.Web() is not { } web)
            {
                return;
            }

            Node home = _lobby.Node;
            Node area = home.AddChild("HomeBanners").Place(Vector2.Zero, new Vector2(1000, 150), new Vector2(40, 262));
            BannerCarousel carousel = BannerCarousel.Create(area, "HomeSliderScrollView");
            Route(carousel, _context);
            web.wsGet(web.Urls.AD_QV_URL, reply =>
            {
                List<AdQv> items = BannerReplies.Read(reply, web.Urls.DOWNLOAD_HOME_BANNER_PATH);
                // The carousel may be destroyed before the reply comes. Without banners the logo
                // stays and the carousel remains hidden.
                if (items.Count == 0 || carousel.Node.IsDestroyed)
                {
                    return;
                }

                home.Child("Logo")?.SetActive(false);
                carousel.UpdateData(items);
            }, null);
        }

        private void OnUser(User? user)
        {
            if (user is null || !_firstLobby || _announced)
            {
                return;
            }

            // Set before the request, so another user change cannot start a second one; a refused
            // or failed request is not repeated by this instance.
            _announced = true;
            if (_player.offersRes is { } known)
            {
                Announce(known);
                return;
            }

            _context.Post(u => u.MY_OFFERSV2, [], reply =>
            {
                if (reply is { status: true } && reply.DataAs<OffersRes>() is { } offers)
                {
                    _player.SetOffers(offers);
                    Announce(offers);
                }
            }, _ => { });
        }

        private void Announce(OffersRes offers)
        {
            // With cashbacks of 10 and 20, both with a maxValue above 0, the 20 is shown; if the
            // largest is 0, nothing opens.
            if (BestOffer.ToAnnounce(offers) is { } best && OfferPopupView.On(_context.Stage) is { } popup)
            {
                popup.show(best);
            }
        }
    }
}
