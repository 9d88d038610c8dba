/*
 * Launches the built desktop program as a child process, captures both of its output streams and
 * returns the exit code with standard output followed by standard error. RunAsync gets the
 * program's path from ProgramPath, sets or removes the display variables, and begins reading
 * before it waits. A run that outlasts its timeout ends as a killed process tree and a
 * TimeoutException. No state is kept between calls.
 */
using System.Diagnostics;

using Ludo.TestSupport;

namespace Ludo.Desktop.Tests;

/// <summary>Starts the built desktop program with <c>dotnet</c> on a display and waits for it to exit.</summary>
internal static class DesktopProcess
{
    /// <summary>Runs the program on <paramref name="display"/>, or with no display at all when it is null.</summary>
    public static async Task<(int ExitCode, string Output)> RunAsync(VirtualDisplay? display, TimeSpan timeout, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath());
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        // The child inherits this process's environment, so a run without a display has to remove
        // the variables explicitly.
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        else
        {
            display.Configure(start);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        // Both reads start before the wait, because a child that fills an unread pipe blocks and
        // would not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            // The kill comes before errors is awaited, since that read completes only when the
            // stream's writers have closed.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop program did not exit within {timeout}: {await errors}");
        }
        return (process.ExitCode, await output + await errors);
    }

    /// <summary>The program's own build output, found from this test's output folder.</summary>
    private static string ProgramPath()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll");
        // The runtime config decides, not the dll, because dotnet needs it to launch the dll as a
        // program.
        if (File.Exists(Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.runtimeconfig.json")))
        {
            return beside;
        }
        // With an output folder ending in bin/Debug/X, framework is X and configuration is Debug,
        // so the search picks the program built the same way as the tests.
        var output = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        for (var folder = output; folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "src", "Ludo.Desktop", "bin", configuration, framework, "Ludo.Desktop.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("The built Ludo.Desktop.dll was not found.");
    }
}
