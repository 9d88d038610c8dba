using System.Diagnostics;

using Ludo.Client.Services.Update;

namespace Ludo.Desktop;

/// <summary>
/// At start, installs a downloaded build that checks out again (hash and release signature) and hands the run to the
/// newest installed version newer than this program, which then runs with the same arguments; this program waits and
/// passes its exit code on. The run it starts does not hand on again.
/// </summary>
internal static class UpdateLauncher
{
    public const string RunningUpdateVariable = "LUDO_RUNNING_UPDATE";

    /// <summary>The exit code of the newer version it ran, or null when this program runs the game itself.</summary>
    public static async Task<int?> RunNewestAsync(DesktopOptions options, string[] arguments)
    {
        if (Environment.GetEnvironmentVariable(RunningUpdateVariable) == "1")
        {
            return null;
        }

        var updates = new DesktopUpdates(options.DataFolder, DesktopApp.AppVersion, ReleaseKey.PublicKey,
            static (_, _) => throw new InvalidOperationException("Nothing is downloaded at start."));
        if (await updates.InstallPendingAsync(CancellationToken.None).ConfigureAwait(false) is { } installed)
        {
            Console.WriteLine("Installed the verified update " + installed + ".");
        }

        if (updates.NewestInstalled() is not { } newest || !File.Exists(Path.Combine(newest.Folder, "Ludo.Desktop.dll")))
        {
            return null;
        }

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(newest.Folder, "Ludo.Desktop.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment[RunningUpdateVariable] = "1";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The installed update could not be started.");
        await child.WaitForExitAsync().ConfigureAwait(false);
        return child.ExitCode;
    }
}
