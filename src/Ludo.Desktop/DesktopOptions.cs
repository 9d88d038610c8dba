using System.Globalization;

namespace Ludo.Desktop;

/// <summary>The command line of the desktop client.</summary>
public sealed record DesktopOptions
{
    public const string Usage = """
        Usage: Ludo.Desktop [--data DIR] [--screenshot FILE [--screenshot-after SECONDS]]
          --data DIR                the player's data folder (preferences, caches); default: the user data folder + "Ludo"
          --screenshot FILE         save a PNG of the window to FILE after a while, then exit
          --screenshot-after SECS   how long to run before the screenshot (default 3)
        """;

    /// <summary>Where the player's preferences and caches live.</summary>
    public required string DataFolder { get; init; }

    public string? ScreenshotPath { get; init; }

    public TimeSpan ScreenshotAfter { get; init; } = TimeSpan.FromSeconds(3);

    public bool ShowHelp { get; init; }

    /// <summary>The default data folder: the operating system's per-user data folder plus "Ludo".</summary>
    public static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, "Ludo");
    }

    /// <summary>Reads the arguments; a wrong one gives an error text instead of options.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args, string? defaultDataFolder = null)
    {
        string? data = null;
        string? screenshot = null;
        var after = TimeSpan.FromSeconds(3);
        var help = false;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                help = true;
                continue;
            }
            if (name is not ("--data" or "--screenshot" or "--screenshot-after"))
            {
                return (null, $"Unknown option '{name}'.");
            }
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                return (null, $"{name} needs a value.");
            }
            var value = args[++i];
            switch (name)
            {
                case "--data":
                    data = value;
                    break;
                case "--screenshot":
                    screenshot = value;
                    break;
                default:
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0 || seconds > 3600)
                    {
                        return (null, $"--screenshot-after needs a number of seconds from 0 to 3600, not '{value}'.");
                    }
                    after = TimeSpan.FromSeconds(seconds);
                    break;
            }
        }
        return (new DesktopOptions
        {
            DataFolder = Path.GetFullPath(data ?? defaultDataFolder ?? DefaultDataFolder()),
            ScreenshotPath = screenshot is null ? null : Path.GetFullPath(screenshot),
            ScreenshotAfter = after,
            ShowHelp = help,
        }, null);
    }
}
