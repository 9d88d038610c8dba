using System.Diagnostics;

using Ludo.Desktop.Backend;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Support;

/// <summary>Finds a program of this repository built beside the tests (the solution builds it in the same configuration).</summary>
internal static class BuiltProgram
{
    /// <summary>The path of bench/<paramref name="project"/>'s built program; fails the test when it has not been built.</summary>
    public static string Bench(string project)
    {
        DirectoryInfo? folder = new(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Ludo.sln")))
        {
            folder = folder.Parent;
        }

        Assert.NotNull(folder);
        string configuration = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        string program = Path.Combine(folder.FullName, "bench", project, "bin", configuration, "net10.0", project + ".dll");
        Assert.True(File.Exists(program), "build the solution first: " + program);
        return program;
    }

    /// <summary>The desktop program, built beside the tests as a project they reference.</summary>
    public static string Desktop()
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll");
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.runtimeconfig.json")), "build the solution first: " + program);
        return program;
    }

    /// <summary>
    /// Runs the desktop program on <paramref name="display"/> against <paramref name="backend"/> (its address, request
    /// secret and message layers) with <paramref name="arguments"/>, as <see cref="RunAsync"/> does.
    /// </summary>
    public static Task<string> RunDesktopAsync(VirtualDisplay display, InProcessBackend backend, IEnumerable<string> arguments, TimeSpan patience)
    {
        ArgumentNullException.ThrowIfNull(backend);
        return RunAsync(display, Desktop(), ["--server", backend.BaseUrl, .. arguments], patience, new Dictionary<string, string>
        {
            [RemoteServer.SecretVariable] = backend.Client.secretKey,
            [RemoteServer.LayersVariable] = "gzip,aes",
            [RemoteServer.LayerKeyVariable] = backend.Client.encryptKey,
        });
    }

    /// <summary>
    /// Runs <paramref name="program"/> with <paramref name="arguments"/> (and <paramref name="environment"/>) on
    /// <paramref name="display"/> until it exits, and fails the test unless it exits 0; gives back what it printed.
    /// </summary>
    public static async Task<string> RunAsync(
        VirtualDisplay display, string program, IEnumerable<string> arguments, TimeSpan patience, IReadOnlyDictionary<string, string>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(display);
        ProcessStartInfo start = new("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(program);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        display.Configure(start);
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        using Process child = Process.Start(start)!;
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        Task<string> errors = child.StandardError.ReadToEndAsync();
        using CancellationTokenSource timeout = new(patience);
        await child.WaitForExitAsync(timeout.Token);
        Assert.True(child.ExitCode == 0, await errors + await output);
        return await output;
    }
}
