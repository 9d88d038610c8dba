namespace Ludo.Protocol.Web;

/// <summary>The day's spin of the prize wheel, fixed before it is shown: the segments, the winning index, the claim code and the commitment to the outcome.</summary>
public class SpinnerData
{
    public List<Wheel>? wheel { get; set; }

    public int win { get; set; }

    public string? code { get; set; }

    /// <summary>SHA-256 of "code:win:secret"; the secret comes with the claim.</summary>
    public string? commitment { get; set; }
}

/// <summary>One segment of the wheel: "CASH", "CASHBACK" or "BONUS" and its amount ("0" for no prize).</summary>
public class Wheel
{
    public string? type { get; set; }

    public string? value { get; set; }
}

/// <summary>The answer to a spin's claim: the outcome with the revealed secret, and when the next spin is due.</summary>
public class SpinClaim
{
    public string? code { get; set; }

    public int win { get; set; }

    public string? secret { get; set; }

    public string? commitment { get; set; }

    /// <summary>Milliseconds since 1970 of the next India midnight.</summary>
    public long nextSpinAt { get; set; }
}

/// <summary>A lottery day's draw as published: the commitment before the day, and after the draw the seed, the tickets and the winners.</summary>
public class LotteryDraw
{
    /// <summary>The India day, counted from 1970-01-01.</summary>
    public long day { get; set; }

    public string? commitment { get; set; }

    /// <summary>Revealed once the day's draw is made; empty before.</summary>
    public string? seed { get; set; }

    /// <summary>Every ticket of the day; only in the reply of the draw itself, since a day's tickets can be many.</summary>
    public List<LotteryTicketEntry>? tickets { get; set; }

    public List<LotteryTicketEntry>? winners { get; set; }
}

/// <summary>A ticket (or a winning ticket) of a draw: the lottery and the player's id.</summary>
public class LotteryTicketEntry
{
    public int lotteryId { get; set; }

    public int userId { get; set; }
}

/// <summary>The referral statement's data: how many players joined with the code, the total earned and the newest earnings.</summary>
public class ReferralData
{
    public int refferalUsers { get; set; }

    public double refferalEarnings { get; set; }

    public List<Referral>? referrals { get; set; }
}

/// <summary>One referral earning.</summary>
public class Referral
{
    public int id { get; set; }

    public decimal cash { get; set; }

    public string? remark { get; set; }

    public DateTime createdAt { get; set; }
}
