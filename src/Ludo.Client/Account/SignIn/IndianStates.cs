namespace Ludo.Client.Account.SignIn;

/// <summary>The registration screen's state list: the prompt first (it cannot be chosen), then the 29 states and territories.</summary>
public static class IndianStates
{
    public const string Prompt = "Choose your state";

    public static IReadOnlyList<string> All { get; } =
    [
        Prompt, "Arunachal Pradesh", "Bihar", "Chhattisgarh", "Goa", "Gujarat", "Haryana", "Himachal Pradesh",
        "Jammu and Kashmir", "Jharkhand", "Kerala", "Madhya Pradesh", "Maharashtra", "Manipur", "Meghalaya",
        "Mizoram", "Punjab", "Rajasthan", "Tamil Nadu", "Tripura", "Uttarakhand", "Uttar Pradesh", "West Bengal",
        "Andaman and Nicobar Islands", "Chandigarh", "Dadra and Nagar Haveli", "Daman and Diu", "Delhi",
        "Lakshadweep", "Puducherry",
    ];
}
