namespace Ludo.WebService.Pages;

/// <summary>Who runs the service, as its invoices and terms name it, and where its public pages live; bound from "Pages".</summary>
public sealed record PageOptions
{
    public const string Section = "Pages";

    /// <summary>The operator's registered name.</summary>
    public string OperatorName { get; init; } = "Ludo Skill Games Private Limited";

    /// <summary>The operator's registered address, printed on invoices.</summary>
    public string OperatorAddress { get; init; } = "";

    /// <summary>The state the operator is registered in for GST: a player there is charged CGST and SGST, anyone else IGST.</summary>
    public string OperatorState { get; init; } = "Karnataka";

    /// <summary>The operator's GST identification number.</summary>
    public string Gstin { get; init; } = "";

    /// <summary>Where players write to; empty sends them to the app's help section.</summary>
    public string SupportEmail { get; init; } = "";

    /// <summary>The terms page, under the service's base address.</summary>
    public string TermsAddress { get; init; } = "terms-conditions.html";

    public string PrivacyAddress { get; init; } = "privacy-policy.html";

    public string TdsRulesAddress { get; init; } = "tds-rules.html";
}
