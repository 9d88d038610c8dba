namespace Ludo.Protocol.Chat;

/// <summary>
/// The ready-made chat lines every table may send: the phrases, in English and in Hindi, and the names of the emoji
/// pictures (the gift taps send these too). Client and server read the same lists, so a phrase the panel offers is
/// one the server relays at a public table, where typed text is not.
/// </summary>
public static class ChatVocabulary
{
    /// <summary>Each phrase as English text and as Hindi text.</summary>
    public static IReadOnlyList<(string English, string Hindi)> Phrases { get; } =
    [
        ("Hi", "हाय"),
        ("Hello", "नमस्ते"),
        ("All the best!", "शुभकामनाएँ!"),
        ("Hahahaha", "हाहाहाहा"),
        ("Play fast!", "जल्दी खेलो!"),
        ("I am going to win!", "मैं जीतने वाला हूँ!"),
        ("No, I will win!", "नहीं, मैं जीतूँगा!"),
        ("Today is my day!", "आज मेरा दिन है!"),
        ("You can't beat me!", "तुम मुझे नहीं हरा सकते!"),
        ("I will bite your token!", "मैं तुम्हारी गोटी काट दूँगा!"),
        ("Don't kill my token!", "मेरी गोटी मत काटो!"),
        ("Why did you hit me?", "मुझे क्यों मारा?"),
        ("What happened?", "क्या हुआ?"),
        ("Don't run away!", "भागो मत!"),
        ("I need to go, sorry", "मुझे जाना है, माफ़ करना"),
        ("Thank you", "धन्यवाद"),
    ];

    /// <summary>Names of the emoji pictures a chat line may carry.</summary>
    public static IReadOnlyList<string> Emoji { get; } =
    [
        "smile", "laugh", "wink", "cool", "love", "kiss", "wow", "sad", "cry", "angry", "sleepy", "thumbs_up", "clap",
        "party", "rose", "cake", "tea", "trophy",
    ];
}
