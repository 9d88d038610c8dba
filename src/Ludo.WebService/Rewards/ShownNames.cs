namespace Ludo.WebService.Rewards;

/// <summary>The name shown for a player on public lists: the display name, never a number that could be a mobile number.</summary>
internal static class ShownNames
{
    public static string Of(string? fullName)
    {
        var name = (fullName ?? "").Trim();
        return name.Length == 0 || name.Count(char.IsDigit) >= 5 ? "Player" : name;
    }
}
