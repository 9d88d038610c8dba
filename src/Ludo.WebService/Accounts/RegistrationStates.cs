namespace Ludo.WebService.Accounts;

/// <summary>The states and territories a player can register from: exactly the app's list, prompt excluded.</summary>
public static class RegistrationStates
{
    public static IReadOnlySet<string> All { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        "Arunachal Pradesh", "Bihar", "Chhattisgarh", "Goa", "Gujarat", "Haryana", "Himachal Pradesh",
        "Jammu and Kashmir", "Jharkhand", "Kerala", "Madhya Pradesh", "Maharashtra", "Manipur", "Meghalaya",
        "Mizoram", "Punjab", "Rajasthan", "Tamil Nadu", "Tripura", "Uttarakhand", "Uttar Pradesh", "West Bengal",
        "Andaman and Nicobar Islands", "Chandigarh", "Dadra and Nagar Haveli", "Daman and Diu", "Delhi",
        "Lakshadweep", "Puducherry",
    };
}
