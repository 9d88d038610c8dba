namespace Ludo.Client.Ui.Utilities;

/// <summary>Dictionary merging and rich-text colouring.</summary>
public static class QvExtensions
{
    /// <summary>Copies every pair of <paramref name="second"/> into <paramref name="first"/>, replacing values of keys already there.</summary>
    public static void Append<TKey, TValue>(this IDictionary<TKey, TValue> first, IEnumerable<KeyValuePair<TKey, TValue>>? second)
    {
        ArgumentNullException.ThrowIfNull(first);
        if (second is null)
        {
            return;
        }

        foreach (KeyValuePair<TKey, TValue> pair in second)
        {
            first[pair.Key] = pair.Value;
        }
    }

    /// <summary>Wraps <paramref name="str"/> in the rich-text colour tag, e.g. <c>Color("Won", "green")</c> or a "#RRGGBB" colour.</summary>
    public static string Color(this string str, string color)
    {
        return "<color='" + color + "'>" + str + "</color>";
    }
}
