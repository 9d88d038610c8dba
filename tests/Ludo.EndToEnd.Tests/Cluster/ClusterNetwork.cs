using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;

namespace Ludo.EndToEnd.Tests.Cluster;

/// <summary>
/// A network of test hosts on this machine: one network namespace per server, each joined by a veth pair to one bridge
/// that carries this machine's side: the database's address and one address per player (a paid table seats no two
/// players from one address off loopback), so players connect from addresses of their own. One host can be
/// cut off from everything outside itself with nftables, inside its own namespace, and healed again. Everything is
/// made with <c>ip</c> and <c>nft</c> under names drawn for the run and removed at the end.
/// </summary>
internal sealed class ClusterNetwork : IAsyncDisposable
{
    private const string Table = "partition";
    private const int Players = 2;

    private readonly string _name = "ludo" + RandomNumberGenerator.GetHexString(6, lowercase: true);
    private readonly int _subnet = RandomNumberGenerator.GetInt32(16, 250);
    private readonly int _hosts;

    private ClusterNetwork(int hosts) => _hosts = hosts;

    /// <summary>The address the bridge has on this machine's side: the database's and the players'.</summary>
    public string HostAddress => Address(1);

    /// <summary>The network the test hosts and the bridge share, in CIDR form.</summary>
    public string Subnet => string.Create(CultureInfo.InvariantCulture, $"10.123.{_subnet}.0/24");

    /// <summary>Why network namespaces cannot be made here, or null when they can (tried once, with a namespace made and removed).</summary>
    public static string? Unavailable { get; } = Probe();

    /// <summary>The address player <paramref name="index"/> connects from, on this machine's side of the bridge.</summary>
    public IPAddress PlayerAddress(int index) => IPAddress.Parse(Address(2 + index));

    /// <summary>The address of test host <paramref name="index"/>.</summary>
    public string HostOf(int index) => Address(11 + index);

    /// <summary>The command that runs a program inside test host <paramref name="index"/>, to go before the program.</summary>
    public IReadOnlyList<string> Inside(int index) => ["ip", "netns", "exec", Namespace(index)];

    /// <summary>Makes the bridge and <paramref name="hosts"/> namespaces on it, each with its address and loopback up.</summary>
    public static async Task<ClusterNetwork> CreateAsync(int hosts)
    {
        var network = new ClusterNetwork(hosts);
        try
        {
            await network.BuildAsync();
        }
        catch
        {
            await network.DisposeAsync();
            throw;
        }
        return network;
    }

    /// <summary>Drops every packet between test host <paramref name="index"/> and anything outside it, both ways.</summary>
    public Task CutAsync(int index) => RunAsync(
        [.. Inside(index), "nft", "-f", "-"],
        $$"""
        table inet {{Table}} {
            chain input { type filter hook input priority 0; policy drop; iif "lo" accept; }
            chain output { type filter hook output priority 0; policy drop; oif "lo" accept; }
        }
        """);

    /// <summary>Lets test host <paramref name="index"/> reach the others again.</summary>
    public Task HealAsync(int index) => RunAsync([.. Inside(index), "nft", "delete", "table", "inet", Table]);

    public async ValueTask DisposeAsync()
    {
        for (int i = 0; i < _hosts; i++)
        {
            // Removing a namespace removes its end of the veth pair, and with it the other end.
            await RunAsync(["ip", "netns", "delete", Namespace(i)], mayFail: true);
        }
        await RunAsync(["ip", "link", "delete", _name], mayFail: true);
    }

    private async Task BuildAsync()
    {
        await RunAsync(["ip", "link", "add", _name, "type", "bridge"]);
        await RunAsync(["ip", "addr", "add", HostAddress + "/24", "dev", _name]);
        for (int player = 0; player < Players; player++)
        {
            await RunAsync(["ip", "addr", "add", PlayerAddress(player) + "/24", "dev", _name]);
        }
        await RunAsync(["ip", "link", "set", _name, "up"]);
        for (int i = 0; i < _hosts; i++)
        {
            string ns = Namespace(i);
            string outside = string.Create(CultureInfo.InvariantCulture, $"{_name}v{i}");
            string inside = string.Create(CultureInfo.InvariantCulture, $"{_name}n{i}");
            await RunAsync(["ip", "netns", "add", ns]);
            await RunAsync(["ip", "link", "add", outside, "type", "veth", "peer", "name", inside]);
            await RunAsync(["ip", "link", "set", inside, "netns", ns]);
            await RunAsync(["ip", "link", "set", outside, "master", _name, "up"]);
            await RunAsync(["ip", "-n", ns, "addr", "add", HostOf(i) + "/24", "dev", inside]);
            await RunAsync(["ip", "-n", ns, "link", "set", inside, "up"]);
            await RunAsync(["ip", "-n", ns, "link", "set", "lo", "up"]);
        }
    }

    private string Namespace(int index) => string.Create(CultureInfo.InvariantCulture, $"{_name}-{index}");

    private string Address(int host) => string.Create(CultureInfo.InvariantCulture, $"10.123.{_subnet}.{host}");

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return "network namespaces need Linux and root";
        }
        string probe = "ludoprobe" + RandomNumberGenerator.GetHexString(6, lowercase: true);
        try
        {
            // Run while tests are being found, so it waits for its two commands rather than awaiting them.
            using Process? made = Process.Start(Start(["ip", "netns", "add", probe]));
            made?.WaitForExit();
            string why = made?.StandardError.ReadToEnd() ?? "";
            if (made?.ExitCode != 0)
            {
                return "network namespaces cannot be made here: " + why.Trim();
            }
            using Process? removed = Process.Start(Start(["ip", "netns", "delete", probe]));
            removed?.WaitForExit();
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "network namespaces cannot be made here: " + e.Message;
        }
    }

    private static ProcessStartInfo Start(IReadOnlyList<string> command)
    {
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in command.Skip(1))
        {
            start.ArgumentList.Add(argument);
        }
        return start;
    }

    private static async Task RunAsync(IReadOnlyList<string> command, string? input = null, bool mayFail = false)
    {
        ProcessStartInfo start = Start(command);
        start.RedirectStandardInput = input is not null;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{command[0]} did not start");
        if (input is not null)
        {
            await process.StandardInput.WriteAsync(input);
            process.StandardInput.Close();
        }
        Task<string> errors = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0 && !mayFail)
        {
            throw new InvalidOperationException($"{string.Join(' ', command)} failed with {process.ExitCode}: {await errors}");
        }
    }
}
