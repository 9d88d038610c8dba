namespace Ludo.Client.Account.SignIn;

/// <summary>
/// The registration screen's state list: the prompt first (it cannot be chosen), then the 35 states and territories.
/// Players from a state where paid skill games are not allowed register too and play free tables only.
/// </summary>
public static class IndianStates
{
    public const string Prompt = "Choose your state";

    public static IReadOnlyList<string> All { get; } =
    [
        Prompt, "Andhra Pradesh", "Arunachal Pradesh", "Assam", "Bihar", "Chhattisgarh", "Goa", "Gujarat", "Haryana", "Himachal Pradesh",
        "Jammu and Kashmir", "Jharkhand", "Kerala", "Madhya Pradesh", "Maharashtra", "Manipur", "Meghalaya",
        "Mizoram", "Nagaland", "Odisha", "Punjab", "Rajasthan", "Sikkim", "Tamil Nadu", "Telangana", "Tripura", "Uttarakhand", "Uttar Pradesh", "West Bengal",
        "Andaman and Nicobar Islands", "Chandigarh", "Dadra and Nagar Haveli", "Daman and Diu", "Delhi",
        "Lakshadweep", "Puducherry",
    ];
}
