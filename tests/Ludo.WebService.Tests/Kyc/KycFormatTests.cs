/*
 * Pins down the format rules for identity and payment details by calling KycFormats directly, with
 * no service or database. Each theory pairs inputs with the expected answer, and most refused
 * inputs break a single rule, so a failure points to that rule. The checks judge the text as
 * given, so changes of case belong to the caller.
 */
using Ludo.WebService.Kyc;

namespace Ludo.WebService.Tests.Kyc;

public sealed class KycFormatTests
{
    /// <summary>
    /// Five letters, four digits and a letter, all upper case, with P as the fourth letter:
    /// ABCPE1234F passes, ABCCE1234F does not.
    /// </summary>
    [Theory]
    [InlineData("ABCPE1234F", true)]
    [InlineData("ZZZPZ0000Z", true)]
    [InlineData("ABCCE1234F", false)] // a company's PAN, not a person's
    [InlineData("ABCPE1234", false)]
    [InlineData("ABCPE12345", false)]
    [InlineData("1BCPE1234F", false)]
    [InlineData("abcpe1234f", false)] // checked after upper-casing, never before
    [InlineData("ABCPE 1234F", false)]
    public void Pan(string pan, bool valid) => Assert.Equal(valid, KycFormats.IsPan(pan));

    /// <summary>
    /// Eleven characters: four letters, a zero, then six letters or digits.
    /// </summary>
    [Theory]
    [InlineData("SBIN0001234", true)]
    [InlineData("HDFC0ABC123", true)]
    [InlineData("SBIN1001234", false)] // fifth character is always zero
    [InlineData("SBI00001234", false)]
    [InlineData("SBIN000123", false)]
    [InlineData("SBIN00012345", false)]
    public void Ifsc(string ifsc, bool valid) => Assert.Equal(valid, KycFormats.IsIfsc(ifsc));

    /// <summary>
    /// Digits only, and both limits are included: 9 and 18 digits pass, 8 and 19 fail.
    /// </summary>
    [Theory]
    [InlineData("123456789", true)]
    [InlineData("123456789012345678", true)]
    [InlineData("12345678", false)]
    [InlineData("1234567890123456789", false)]
    [InlineData("12345678a", false)]
    [InlineData("-123456789", false)]
    public void Account_number(string number, bool valid) => Assert.Equal(valid, KycFormats.IsAccountNumber(number));

    /// <summary>
    /// Exactly one @ is allowed. Dots, hyphens and underscores may stand before it, but after it
    /// only letters are accepted, so okbank1 fails.
    /// </summary>
    [Theory]
    [InlineData("asha.rao@okbank", true)]
    [InlineData("98765-43210@upi", true)]
    [InlineData("a_b@ybl", true)]
    [InlineData("asha@", false)]
    [InlineData("@okbank", false)]
    [InlineData("asha@ok.bank", false)]
    [InlineData("asha@ok@bank", false)]
    [InlineData("asha rao@okbank", false)]
    [InlineData("asha@okbank1", false)]
    public void Upi(string upi, bool valid) => Assert.Equal(valid, KycFormats.IsUpi(upi));

    /// <summary>
    /// Day and month need two digits, and the date must exist: 2001 was no leap year, so 29/02/2001
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("01/01/2000", true)]
    [InlineData("29/02/2001", false)]
    [InlineData("1/1/2000", false)]
    [InlineData("01/13/2000", false)]
    [InlineData("-1/01/2000", false)]
    [InlineData("0-/01/2000", false)] // what a day of "-" padded to two places looks like
    [InlineData("01/01/-200", false)]
    public void Date_of_birth(string dob, bool valid) => Assert.Equal(valid, KycFormats.IsDateOfBirth(dob));

    /// <summary>
    /// Case, commas, spacing and word order do not matter, and an initial matches a word that
    /// starts with it. Each word still needs a partner, so "Asha" alone does not match "Asha Rao",
    /// and two empty names are not the same.
    /// </summary>
    [Theory]
    [InlineData("Asha Rao", "ASHA RAO", true)]
    [InlineData("Rao, Asha", "asha  rao", true)]
    [InlineData("A Rao", "Asha Rao", true)]
    [InlineData("Asha K Rao", "Asha Kumari Rao", true)]
    [InlineData("Asha Rao", "Ravi Rao", false)]
    [InlineData("Asha Rao", "Asha", false)]
    [InlineData("B Rao", "Asha Rao", false)]
    [InlineData("", "", false)]
    public void Names(string first, string second, bool same) => Assert.Equal(same, KycFormats.SameName(first, second));
}
