namespace Ludo.Data.Escrow;

/// <summary>
/// One seat's stake for a room in paise, and how much of it may come from the player's bonus balance
/// (the rest comes from deposit, then winnings, then referral money).
/// </summary>
public readonly record struct RoomStake(long PlayerId, long Amount, long MaxFromBonus = 0);

/// <summary>One winner's prize in paise and the tax deducted from it at source (paid to the tax account).</summary>
public readonly record struct RoomPrize(long PlayerId, long Amount, long Tds = 0);

/// <summary>How many hold and close postings a room's escrow has had, and the paise it holds now.</summary>
public readonly record struct EscrowPostings(long Holds, long Closes, long Held);

/// <summary>Where a room's escrow stands.</summary>
public enum EscrowState
{
    /// <summary>No stakes were ever held for the room.</summary>
    None,

    /// <summary>Stakes are held; the room will be settled or refunded.</summary>
    Held,

    /// <summary>Prizes and the house share were paid.</summary>
    Settled,

    /// <summary>Every stake went back to where it came from.</summary>
    Refunded,

    /// <summary>The stakes went on into another room's escrow, which that room settles or refunds.</summary>
    Moved,
}

/// <summary>The result of closing a room's escrow.</summary>
public enum EscrowClose
{
    /// <summary>This call closed it.</summary>
    Closed,

    /// <summary>It was closed before (by this kind of close or the other); nothing changed.</summary>
    AlreadyClosed,

    /// <summary>No stakes were held for the room.</summary>
    NothingHeld,
}
