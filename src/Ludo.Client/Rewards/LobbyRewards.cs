using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Rewards.DailyBonus;
using Ludo.Client.Rewards.Spinner;
using Ludo.Client.Rewards.Tickets;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

namespace Ludo.Client.Rewards;

/// <summary>
/// What one lobby does for the rewards while it lives. The day's bonus ladder opens once per offer of the
/// game server, as soon as the player is known. For a signed-in player the lottery is fetched once per
/// lobby: the bar shows the progress, an unclaimed prize of the player's opens its claim, and otherwise
/// the wheel is asked whether a spin is due. A paid bonus claim flies coins to the balance.
/// </summary>
internal sealed class LobbyRewards : IDisposable
{
    private readonly LobbyView _lobby;
    private readonly ServerManager? _session;
    private readonly LotterySliderInfo _bar;
    private bool _lotteryAsked;

    // The web replies below may come after this lobby has gone (a return from a match, a lobby built again): they are dropped.
    private bool _gone;

    public LobbyRewards(LobbyView lobby)
    {
        _lobby = lobby;
        _session = lobby.Context.SignIn.Session();
        _bar = LotterySliderInfo.On(lobby.Stage) ?? LotterySliderInfo.Create(lobby);
        _session?.DailyBonusEventer += OnDailyBonus;
        _session?.BonusClaimResponseEventer += OnBonusClaim;
        lobby.Context.Player.UserChanged += OnUser;
        OnUser(lobby.Context.Player.User);
    }

    public void Dispose()
    {
        _gone = true;
        _session?.DailyBonusEventer -= OnDailyBonus;
        _session?.BonusClaimResponseEventer -= OnBonusClaim;
        _lobby.Context.Player.UserChanged -= OnUser;
    }

    private WalletContext Context => WalletContext.Of(_lobby);

    private bool PopUps => !RewardsFeature.IsQuiet(_lobby.Stage);

    private void OnDailyBonus(KXObject offer) => OfferBonus();

    private void OnUser(User? user)
    {
        if (user is null)
        {
            return;
        }

        OfferBonus();
        if (!_lotteryAsked && _lobby.Context.SignIn.Api() is { } api)
        {
            _lotteryAsked = true;
            api.getLotteryInfos(Context.Token, OnLottery);
        }
    }

    private void OfferBonus()
    {
        if (PopUps && _session is { lastDailyBonus: { } offer, dailyBonusShown: false } && offer.GetBool("dailyBonus") && _lobby.Context.Player.SignedIn)
        {
            _session.dailyBonusShown = true;
            DailyBonusView.show(Context);
        }
    }

    private void OnBonusClaim(KXObject reply)
    {
        if (!reply.GetBool("status"))
        {
            return;
        }

        if (!_lobby.Context.Player.SignedIn)
        {
            _lobby.logInPanel.show();
            return;
        }

        if (_lobby.Node.Find("ChipsIcon") is { } icon)
        {
            CoinFlight.Run(_lobby.Node, icon);
        }
    }

    private void OnLottery(LotteryInfo? info)
    {
        if (_gone)
        {
            return;
        }

        if (info is not null)
        {
            _bar.updateData(info, _lobby.Context.Player.User?.fullName);
            int me = _lobby.Context.Player.User?.id ?? 0;
            if (PopUps && info.winners?.FirstOrDefault(w => w.user?.id == me && !w.claim) is { } winner)
            {
                LotteryClaimView.show(Context, winner);
                return;
            }
        }

        SpinnerCheck();
    }

    /// <summary>Asks whether a spin is due; while the bonus ladder shows, the wheel waits for it to close.</summary>
    private void SpinnerCheck()
    {
        if (DailySpinnerView.On(_lobby.Stage)?.IsShowing == true)
        {
            return;
        }

        if (DailyBonusView.On(_lobby.Stage) is { IsShowing: true } ladder)
        {
            void Once()
            {
                ladder.Hidden -= Once;
                SpinnerCheck();
            }

            ladder.Hidden += Once;
            return;
        }

        Context.Post(u => u.DAILY_SPINNER_DATA, [], reply =>
        {
            if (_gone)
            {
                return;
            }

            if (reply is { status: true } && PopUps && reply.DataAs<SpinnerData>() is { } spin)
            {
                DailySpinnerView.show(Context, spin);
            }
            else if (reply is { status: false, data: not null })
            {
                _lobby.Stage?.Preferences.SetString(Constants.PKeys.DailySpinnerClaimTime, RewardReplies.DataText(reply));
            }
        }, static _ => { });
    }
}
