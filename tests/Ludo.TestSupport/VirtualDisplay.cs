using System.Diagnostics;
using System.Runtime.InteropServices;

using Xunit;

namespace Ludo.TestSupport;

/// <summary>
/// An X display for tests that open real windows. When DISPLAY is already set it is used as it is;
/// otherwise an Xvfb server with a 24-bit screen is started on a free display number (chosen by Xvfb
/// itself with -displayfd) and stopped on dispose. Child processes get the display through
/// <see cref="Configure"/>. Use it as an xunit class or collection fixture.
/// </summary>
public sealed class VirtualDisplay : IAsyncLifetime
{
    private static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(30);
    private Process? _server;

    /// <summary>The display name, for example ":3"; set once the fixture is initialised.</summary>
    public string Display { get; private set; } = "";

    /// <summary>True when this fixture started its own Xvfb server.</summary>
    public bool Started => _server is not null;

    public async Task InitializeAsync()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Xvfb is not installed; the window tests need it (apt-get install xvfb).", e);
        }
        var errors = _server.StandardError.ReadToEndAsync();
        string? number;
        try
        {
            number = await _server.StandardOutput.ReadLineAsync().WaitAsync(s_startTimeout);
        }
        catch (TimeoutException)
        {
            number = null;
        }
        if (string.IsNullOrWhiteSpace(number) || !int.TryParse(number, out _))
        {
            Stop();
            var detail = errors.IsCompleted ? await errors : "";
            throw new InvalidOperationException($"Xvfb did not report a display number: {detail}");
        }
        Display = ":" + number.Trim();
        StopWhenThisProcessDies(_server.Id);
    }

    /// <summary>A test host that crashes never disposes its fixtures; a small watchdog ends the server then.</summary>
    private static void StopWhenThisProcessDies(int server)
    {
        var watchdog = new ProcessStartInfo("sh") { UseShellExecute = false };
        watchdog.ArgumentList.Add("-c");
        watchdog.ArgumentList.Add($"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 {server} 2>/dev/null; do sleep 2; done; kill {server} 2>/dev/null");
        Process.Start(watchdog)?.Dispose();
    }

    /// <summary>Points a child process at this display.</summary>
    public void Configure(ProcessStartInfo child) => child.Environment["DISPLAY"] = Display;

    /// <summary>
    /// Points native libraries in this process (a window opened in-process) at this display. .NET keeps
    /// its own copy of the environment, so the C library's copy is set as well.
    /// </summary>
    public void UseInThisProcess()
    {
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        if (!OperatingSystem.IsWindows() && SetEnv("DISPLAY", Display, 1) != 0)
        {
            throw new InvalidOperationException("DISPLAY could not be set for this process.");
        }
    }

    private static int SetEnv(string name, string value, int overwrite) => SetEnv(Terminated(name), Terminated(value), overwrite);

    private static byte[] Terminated(string text) => System.Text.Encoding.UTF8.GetBytes(text + "\0");

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(byte[] name, byte[] value, int overwrite);

    public Task DisposeAsync()
    {
        Stop();
        return Task.CompletedTask;
    }

    private void Stop()
    {
        if (_server is null)
        {
            return;
        }
        if (!_server.HasExited)
        {
            _server.Kill(entireProcessTree: true);
            _server.WaitForExit(5000);
        }
        _server.Dispose();
        _server = null;
    }
}
