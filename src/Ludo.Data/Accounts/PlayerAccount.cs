namespace Ludo.Data.Accounts;

/// <summary>A player's account as stored.</summary>
public sealed record PlayerAccount
{
    public long Id { get; init; }

    public required string UserName { get; init; }

    public string? MobileNo { get; init; }

    public bool MobileVerified { get; init; }

    public string FullName { get; init; } = "";

    public string? Email { get; init; }

    /// <summary>The player proved <see cref="Email"/> is theirs with a code mailed to it.</summary>
    public bool EmailVerified { get; init; }

    /// <summary>A picture address, or the name of a built-in avatar.</summary>
    public string Image { get; init; } = "";

    public string? State { get; init; }

    /// <summary>The date of birth given at registration, YYYY-MM-DD; null for accounts made before it was asked.</summary>
    public string? Dob { get; init; }

    public string? Gender { get; init; }

    public string? DeviceId { get; init; }

    public string? DeviceType { get; init; }

    public string? Platform { get; init; }

    public long? ReferredBy { get; init; }

    public string? AgentId { get; init; }

    public string? PushToken { get; init; }

    public bool Blocked { get; init; }

    public bool Bot { get; init; }

    /// <summary>The account has a password (e-mail accounts, or a password set by a reset); read only, set through <see cref="AccountPasswords"/>.</summary>
    public bool HasPassword { get; init; }

    public long CreatedAt { get; init; }
}
