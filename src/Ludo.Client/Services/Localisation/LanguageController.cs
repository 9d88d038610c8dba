using System.Xml;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Services.Localisation;

/// <summary>
/// The language of the run's fixed captions: the string table of the chosen language, remembered under
/// "_language" and loaded again at start-up. It lives on the persistent root, so it outlives scene loads;
/// captions find it with <c>LanguageController.On(stage)</c> and hear <see cref="OnLanguageChanger"/>.
/// The window picks the Devanagari face for Hindi text by itself, so a language needs no font of its own.
/// </summary>
public sealed class LanguageController : SingleInstance<LanguageController>
{
    public const string NodeName = "LanguageController";
    public const string LanguageKey = "_language";
    public const string English = "English";
    public const string Hindi = "Hindi";

    /// <summary>The built-in string table's resource name.</summary>
    public const string BuiltInTable = "Ludo.Client.Services.Localisation.strings.xml";

    /// <summary>The languages the built-in table has, in the order the picker offers them.</summary>
    public static readonly IReadOnlyList<string> Languages = [English, Hindi];

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string> _englishKeys = new Dictionary<string, string>();

    /// <summary>The current language, "English" until a table is loaded.</summary>
    public string language { get; private set; } = English;

    /// <summary>The current table: key name to text.</summary>
    public IReadOnlyDictionary<string, string> Strings => _strings;

    /// <summary>Raised after every table load, whether or not the language was found in it.</summary>
    public event Action<LanguageController>? OnLanguageChanger;

    /// <summary>Creates the controller on the stage's persistent root, loading the language saved there.</summary>
    public static LanguageController Install(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Node node = stage.PersistentRoot.AddChild(NodeName);
        node.SurvivesSceneLoads = true;
        LanguageController controller = node.AddBehaviour(new LanguageController());
        controller._englishKeys = EnglishKeys();
        string saved = stage.Preferences.GetString(LanguageKey);
        controller.setLanguage(saved.Length > 0 ? saved : English);
        node.AddBehaviour(new CaptionFinder(controller));
        return controller;
    }

    /// <summary>Loads the built-in table for <paramref name="name"/>.</summary>
    public void setLanguage(string name) => setLanguage(BuiltInTable, name);

    /// <summary>Loads the table of the built-in resource <paramref name="resource"/>; a missing one changes nothing.</summary>
    public void setLanguage(string resource, string name)
    {
        using Stream? stream = typeof(LanguageController).Assembly.GetManifestResourceStream(resource);
        if (stream is null)
        {
            return;
        }

        using var reader = new StreamReader(stream);
        setLanguageWeb(reader.ReadToEnd(), name);
    }

    /// <summary>Loads the table for <paramref name="name"/> from <paramref name="xml"/>.</summary>
    public void setLanguageWeb(string xml, string name)
    {
        ArgumentNullException.ThrowIfNull(xml);
        ArgumentNullException.ThrowIfNull(name);
        language = name;
        Stage?.Preferences.SetString(LanguageKey, name);
        _strings.Clear();
        if (Read(xml, name) is { } table)
        {
            foreach ((string key, string text) in table)
            {
                _strings[key] = text;
            }
        }
        else
        {
            Stage?.Log.Error("The specified language does not exist: " + name);
        }

        OnLanguageChanger?.Invoke(this);
    }

    /// <summary>The text of <paramref name="name"/>; a key the table lacks is logged and shown as itself.</summary>
    public string getString(string? name)
    {
        if (name is not null && _strings.TryGetValue(name, out string? text))
        {
            return text;
        }

        Stage?.Log.Warning("The specified string does not exist: " + name);
        return name ?? "";
    }

    /// <summary>Shows the text of <paramref name="name"/> followed by <paramref name="fixString"/> in <paramref name="text"/>.</summary>
    public void setText(Label text, string name, string fixString = "")
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Text = getString(name) + fixString;
    }

    public string getLanguageName() => language;

    /// <summary>The key whose English text is <paramref name="caption"/>, or null when no key has it.</summary>
    public string? KeyOfEnglish(string caption) => _englishKeys.GetValueOrDefault(caption);

    // The child elements of the root's element named after the language, by their "name"; null when there is none.
    private static Dictionary<string, string>? Read(string xml, string name)
    {
        var document = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
        {
            document.Load(reader);
        }

        XmlElement? section = document.DocumentElement?.ChildNodes.OfType<XmlElement>().FirstOrDefault(e => e.Name == name);
        if (section is null)
        {
            return null;
        }

        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (XmlElement entry in section.ChildNodes.OfType<XmlElement>())
        {
            table[entry.GetAttribute("name")] = entry.InnerText;
        }

        return table;
    }

    private static Dictionary<string, string> EnglishKeys()
    {
        using Stream stream = typeof(LanguageController).Assembly.GetManifestResourceStream(BuiltInTable)
            ?? throw new InvalidOperationException("The string table is not built in.");
        using var reader = new StreamReader(stream);
        var byText = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string key, string text) in Read(reader.ReadToEnd(), English) ?? [])
        {
            byText.TryAdd(text, key);
        }

        return byText;
    }
}
