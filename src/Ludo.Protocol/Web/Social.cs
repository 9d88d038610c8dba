using System.Diagnostics.CodeAnalysis;

namespace Ludo.Protocol.Web;

/// <summary>One sign-in identity linked to an account.</summary>
[SuppressMessage("Naming", "CA1708", Justification = "The member socialType carries the nested SocialType.")]
[SuppressMessage("Naming", "CA1707", Justification = "Member names are the service's names.")]
public class Social
{
    /// <summary>How the identity signs in; travels as its integer value.</summary>
    public enum SocialType
    {
        NORMAL = 0,
        GOOGLE = 1,
        FACEBOOK = 2,
        GUEST = 3,
        MOBILE_OTP = 4,
    }

    public string? socialId { get; set; }

    public SocialType socialType { get; set; }

    public string? accessToken { get; set; }
}
