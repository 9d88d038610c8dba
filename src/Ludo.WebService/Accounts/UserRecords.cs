using Ludo.Data.Accounts;
using Ludo.Protocol.Web;

namespace Ludo.WebService.Accounts;

/// <summary>Turns a stored account into the <see cref="User"/> record the app reads.</summary>
internal static class UserRecords
{
    public static User From(PlayerAccount player, string token) => new()
    {
        id = checked((int)player.Id),
        refferBy = player.ReferredBy is { } referrer ? new User { id = checked((int)referrer) } : null,
        email = player.Email,
        emailVerify = false,
        social = player.MobileNo is null
            ? []
            : [new Social { socialId = player.MobileNo, socialType = Social.SocialType.MOBILE_OTP }],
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
}
