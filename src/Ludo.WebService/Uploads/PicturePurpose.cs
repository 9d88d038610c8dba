using Ludo.WebService.Hosting;

namespace Ludo.WebService.Uploads;

/// <summary>
/// What a player uploads a picture for. Each player keeps one current picture per purpose; the purpose decides the
/// folder it lives in, whether that folder is private to the service, the smallest side that is still legible and
/// the largest upload accepted.
/// </summary>
public sealed class PicturePurpose
{
    private readonly Func<WebServiceOptions, long> maxBytes;

    private PicturePurpose(string name, string folder, bool isPrivate, int minSide, Func<WebServiceOptions, long> maxBytes)
    {
        Name = name;
        Folder = folder;
        IsPrivate = isPrivate;
        MinSide = minSide;
        this.maxBytes = maxBytes;
    }

    /// <summary>The profile picture, served to everyone under its random name.</summary>
    public static PicturePurpose Profile { get; } = new("profile", "uploads", isPrivate: false, minSide: 16, o => o.MaxUploadBytes);

    /// <summary>The PAN card, seen only by its player and the reviewers.</summary>
    public static PicturePurpose PanCard { get; } = new("pan", "kyc", isPrivate: true, minSide: 200, o => o.MaxKycPictureBytes);

    /// <summary>The bank passbook or cheque, seen only by its player and the reviewers.</summary>
    public static PicturePurpose Passbook { get; } = new("passbook", "kyc", isPrivate: true, minSide: 200, o => o.MaxKycPictureBytes);

    /// <summary>A King table's result screenshot, seen only by the operators deciding a dispute; each table keeps its own, none is "current".</summary>
    public static PicturePurpose KingProof { get; } = new("king-proof", "king", isPrivate: true, minSide: 200, o => o.MaxKycPictureBytes);

    /// <summary>The name the player's current picture is recorded under.</summary>
    public string Name { get; }

    /// <summary>The data folder's sub-folder holding these pictures.</summary>
    public string Folder { get; }

    public bool IsPrivate { get; }

    /// <summary>Pictures with a shorter side are refused.</summary>
    public int MinSide { get; }

    /// <summary>The largest upload accepted, in bytes.</summary>
    public long MaxBytes(WebServiceOptions options) => maxBytes(options);
}
