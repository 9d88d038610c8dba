namespace Ludo.Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum ContentType
{
    /// <summary>Any printable text.</summary>
    Standard,

    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal point and an optional leading minus.</summary>
    DecimalNumber,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,

    /// <summary>Characters of an e-mail address: letters, digits, the permitted symbols, one '@', no consecutive dots.</summary>
    Email,

    /// <summary>Any printable text, shown masked.</summary>
    Password,

    /// <summary>Digits with an optional leading '+'.</summary>
    Phone,

    /// <summary>Digits only (mobile numbers, one-time codes).</summary>
    Digits,

    /// <summary>Digits and the '/' between day, month and year of a date written DD/MM/YYYY.</summary>
    Date,
}
