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
        using var window = RaylibWindowBackend.Open(new WindowOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfter = options.ScreenshotAfter,
        });
        var host = new WindowHost(window, preferences);
        host.Stage.Log.Written += entry => Console.Error.WriteLine($"[{entry.Frame}] {entry.Level}: {entry.Text}");
        host.Stage.Scenes.Register(ToolkitShowcaseScene.Name, ToolkitShowcaseScene.Build);
        host.Stage.Scenes.Load(ToolkitShowcaseScene.Name);
        host.Run();
        return 0;
    }
}
