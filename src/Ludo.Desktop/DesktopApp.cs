using Ludo.Client.Ui.Showcase;
using Ludo.Engine.Hosting;
using Ludo.Engine.Preferences;
using Ludo.Engine.Raylib.Window;

namespace Ludo.Desktop;

/// <summary>The composition root: the data folder and its preference store, the window, the host and
/// the first scene (the toolkit showcase until the start-up screens exist).</summary>
public static class DesktopApp
{
    public static int Run(DesktopOptions options)
    {
        Directory.CreateDirectory(options.DataFolder);
        var preferences = PreferenceStore.Open(options.DataFolder);
        if (preferences.LoadProblem is { } problem)
        {
            Console.Error.WriteLine($"Preferences could not be read and start empty: {problem}");
        }
        using var window = OpenWindow(options);
        if (window is null)
        {
            return 1;
        }
        var host = new WindowHost(window, preferences);
        host.Stage.Log.Written += entry => Console.Error.WriteLine($"[{entry.Frame}] {entry.Level}: {entry.Text}");
        host.Stage.Scenes.Register(ToolkitShowcaseScene.Name, ToolkitShowcaseScene.Build);
        host.Stage.Scenes.Load(ToolkitShowcaseScene.Name);
        host.Run();
        return 0;
    }

    /// <summary>The window, or null (with the reason on the error stream) when this machine cannot show one.</summary>
    private static RaylibWindowBackend? OpenWindow(DesktopOptions options)
    {
        try
        {
            return RaylibWindowBackend.Open(new WindowOptions
            {
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotAfter = options.ScreenshotAfter,
            });
        }
        catch (InvalidOperationException error)
        {
            Console.Error.WriteLine($"Ludo could not open its window: {error.Message}");
            return null;
        }
    }
}
