using Ludo.Data.Accounts;
using Ludo.Protocol.Web;

namespace Ludo.WebService.Accounts;

/// <summary>Turns a stored account into the <see cref="User"/> record the app reads.</summary>
internal static class UserRecords
{
    /// <param name="player">the stored account.</param>
    /// <param name="token">the access token the app signed in with.</param>
    /// <param name="providers">the sign-in providers of the account, with their account ids.</param>
    public static User From(PlayerAccount player, string token, IReadOnlyList<(string Provider, string Subject)> providers) => new()
    {
        id = checked((int)player.Id),
        refferBy = player.ReferredBy is { } referrer ? new User { id = checked((int)referrer) } : null,
        email = player.Email,
        emailVerify = player.EmailVerified,
        social = Identities(player, providers),
        userName = player.UserName,
        token = token,
        fullName = player.FullName,
        mobileNo = player.MobileNo,
        mobileNoVerify = player.MobileVerified,
        image = player.Image,
        gender = player.Gender,
        nationality = "India",
        livingCountry = "India",
        deviceId = player.DeviceId,
        deviceType = player.DeviceType,
        blockStatus = player.Blocked,
        bot = player.Bot,
        USERNAME = player.UserName,
    };

    /// <summary>Every way the account signs in: its mobile number, its e-mail address with a password, its providers.</summary>
    private static List<Social> Identities(PlayerAccount player, IReadOnlyList<(string Provider, string Subject)> providers)
    {
        var identities = new List<Social>();
        if (player.MobileNo is not null)
        {
            identities.Add(new Social { socialId = player.MobileNo, socialType = Social.SocialType.MOBILE_OTP });
        }

        if (player.HasPassword && player.Email is not null)
        {
            identities.Add(new Social { socialId = player.Email, socialType = Social.SocialType.NORMAL });
        }

        foreach (var (provider, subject) in providers)
        {
            if (Enum.TryParse<Social.SocialType>(provider, ignoreCase: true, out var kind))
            {
                identities.Add(new Social { socialId = subject, socialType = kind });
            }
        }

        return identities;
    }
}
