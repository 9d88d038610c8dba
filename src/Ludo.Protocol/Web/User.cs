using System.Diagnostics.CodeAnalysis;

namespace Ludo.Protocol.Web;

/// <summary>A player's account as the web service describes it; the signed-in player's copy is held by the client.</summary>
[SuppressMessage("Naming", "CA1708", Justification = "userName and USERNAME are two keys of the same reply.")]
public class User
{
    /// <summary>The player who referred this one.</summary>
    public User? refferBy { get; set; }

    public int id { get; set; }

    public string? email { get; set; }

    public bool emailVerify { get; set; }

    public List<Social>? social { get; set; }

    public string? userName { get; set; }

    public string? password { get; set; }

    /// <summary>The web service access token.</summary>
    public string? token { get; set; }

    public string? fullName { get; set; }

    public string? mobileNo { get; set; }

    public bool mobileNoVerify { get; set; }

    /// <summary>A picture address, or the name of a built-in avatar.</summary>
    public string? image { get; set; }

    public string? gender { get; set; }

    public string? nationality { get; set; }

    public string? livingCountry { get; set; }

    public string? deviceId { get; set; }

    public string? deviceType { get; set; }

    public bool blockStatus { get; set; }

    public bool bot { get; set; }

    /// <summary>The player's user name on the realtime game server.</summary>
    public string? USERNAME { get; set; }
}
