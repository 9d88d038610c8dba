using System.Net;
using System.Runtime.CompilerServices;

using Ludo.Cluster.Challenges;
using Ludo.Cluster.Links;
using Ludo.Cluster.Lobby;
using Ludo.Cluster.Membership;
using Ludo.Cluster.Presence;
using Ludo.Cluster.PrivateTables;
using Ludo.Cluster.Rooms;
using Ludo.Data;
using Ludo.GameServer.Challenges;
using Ludo.GameServer.Lobby;
using Ludo.GameServer.Ownership;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;

using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

using Orleans.Configuration;

namespace Ludo.Cluster.Hosting;

/// <summary>Puts a silo of the game-server cluster into a host, with its membership in the host's own database.</summary>
public static class ClusterHosting
{
    /// <summary>
    /// Adds the silo the "Cluster" section describes, when it is enabled; a host without it starts exactly as before.
    /// The membership table uses the <see cref="LudoData"/> registered in the container.
    /// </summary>
    public static IHostApplicationBuilder AddGameCluster(this IHostApplicationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return builder.AddGameCluster(builder.Configuration.GetSection(ClusterSettings.Section).Get<ClusterSettings>() ?? new ClusterSettings());
    }

    /// <summary>
    /// A silo alone in a host of its own over <paramref name="data"/>, already opened: for tools and tests that need no
    /// servers; <paramref name="services"/> adds what its grains need beyond the data (the game's rooms, their money).
    /// </summary>
    public static async Task<IHost> StartSiloAsync(
        LudoData data, ClusterSettings settings, Action<IServiceCollection>? services = null, CancellationToken cancellationToken = default)
    {
        var builder = Host.CreateApplicationBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddSingleton(data);
        builder.Services.AddSingleton(TimeProvider.System);
        services?.Invoke(builder.Services);
        builder.AddGameCluster(settings with { Enabled = true });
        IHost silo = builder.Build();
        await silo.StartAsync(cancellationToken).ConfigureAwait(false);
        return silo;
    }

    /// <summary>Adds the silo <paramref name="settings"/> describe, when they enable it.</summary>
    public static IHostApplicationBuilder AddGameCluster(this IHostApplicationBuilder builder, ClusterSettings settings)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(settings);
        return settings.Enabled ? AddSilo(builder, settings) : builder;
    }

    // Apart from the check above, so that a host without a silo never loads the cluster runtime's assemblies.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static IHostApplicationBuilder AddSilo(IHostApplicationBuilder builder, ClusterSettings settings)
    {
        IPAddress address = IPAddress.Parse(settings.AdvertisedAddress);
        // The runtime reports every step of its start and its whole configuration as information.
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<LocalConnections>();
        builder.Services.AddSingleton<ClusterSessionWatch>();
        builder.Services.AddSingleton<ISessionWatch>(services => services.GetRequiredService<ClusterSessionWatch>());
        builder.Services.AddHostedService<SiloDeathRecovery>();
        builder.Services.AddSingleton<ClusterTableRooms>();
        builder.Services.AddSingleton<ITableRooms>(services => services.GetRequiredService<ClusterTableRooms>());
        builder.Services.AddSingleton<IPrivateTables, ClusterPrivateTables>();
        builder.Services.AddSingleton<ClusterChallenges>();
        builder.Services.AddSingleton<IChallenges>(services => services.GetRequiredService<ClusterChallenges>());
        builder.Services.AddSingleton<IRoomsElsewhere, ClusterRoomKeeper>();
        builder.Services.AddSingleton<HostedRooms>();
        builder.Services.AddHostedService<RoomsRetelling>();
        builder.Services.AddSingleton<ILobbyFigures, ClusterLobbyFigures>();
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(cluster =>
            {
                cluster.ClusterId = settings.ClusterId;
                cluster.ServiceId = "ludo";
            });
            silo.Configure<EndpointOptions>(endpoints =>
            {
                endpoints.AdvertisedIPAddress = address;
                endpoints.SiloPort = settings.SiloPort;
                endpoints.GatewayPort = settings.GatewayPort;
                endpoints.SiloListeningEndpoint = new IPEndPoint(address, settings.SiloPort);
                endpoints.GatewayListeningEndpoint = settings.GatewayPort > 0 ? new IPEndPoint(address, settings.GatewayPort) : null;
            });
            silo.Configure<ClusterMembershipOptions>(membership => Tune(membership, settings));
            // The silo bears its game server's name among the room owners, so the membership's verdict on the silo is
            // a verdict on that owner: its rooms may be taken over as soon as the silo is declared dead.
            silo.Services.AddOptions<SiloOptions>().Configure<IServiceProvider>((options, services) =>
            {
                if (services.GetService<IRoomOwnership>() is { } ownership)
                {
                    options.SiloName = ownership.InstanceId;
                }
            });
            silo.Configure<GrainDirectoryOptions>(directory => directory.RangeLeaseDuration = TimeSpan.FromSeconds(settings.DirectoryLeaseSeconds));
            silo.Services.AddSingleton<IMembershipTable, LudoMembershipTable>();
            // The default directory loses the entries a dead silo kept, so for a moment after a death a grain can be
            // activated twice; this one recovers them, with a lease on a dead silo's grains (DirectoryLeaseSeconds).
#pragma warning disable ORLEANSEXP003 // still marked experimental by the runtime, and the only directory with that promise
            silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
        });
        return builder;
    }

    // A game server that dies holds running matches, so it is declared dead within seconds, not the minute the
    // runtime's defaults allow: a probe a second, three missed, and a table reread every few seconds.
    private static void Tune(ClusterMembershipOptions membership, ClusterSettings settings)
    {
        membership.ProbeTimeout = TimeSpan.FromMilliseconds(settings.ProbeTimeoutMilliseconds);
        membership.NumMissedProbesLimit = settings.MissedProbesLimit;
        membership.NumVotesForDeathDeclaration = settings.VotesForDeath;
        membership.TableRefreshTimeout = TimeSpan.FromSeconds(settings.TableRefreshSeconds);
        membership.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(settings.TableRefreshSeconds);
    }
}
