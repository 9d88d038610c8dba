using System.Net;
using System.Security.Cryptography.X509Certificates;
using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.Data.Accounts.Social;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Challenges;
using Ludo.GameServer.King;
using Ludo.GameServer.Lobby;
using Ludo.GameServer.OpenTables;
using Ludo.GameServer.Ownership;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;
using Ludo.GameServer.Tables;
using Ludo.GameServer.Transport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Ludo.GameServer.Hosting;

/// <summary>Puts the game server into a host: its services, the TCP listener on Kestrel and the UDP listener.</summary>
public static class GameServerExtensions
{
    /// <summary>
    /// Registers the game server from the "GameServer" configuration section. Accounts, money and journal use the
    /// <see cref="LudoData"/> registered in the container, unless the host registered its own
    /// <see cref="IAccountDirectory"/>, <see cref="IStakeLedger"/>, <see cref="IRoomJournal"/> and <see cref="IPlayerDesk"/> first.
    /// </summary>
    public static IServiceCollection AddGameServer(this IServiceCollection services, IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        GameServerOptions options = GameServerOptions.From(configuration);
        services.AddSingleton(options);
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddSingleton(sp => new LudoDataBacking(sp.GetRequiredService<LudoData>(), sp.GetRequiredService<IRoomOwnership>().InstanceId));
        services.TryAddSingleton<IAccountDirectory>(sp => new LudoDataAccounts(
            sp.GetRequiredService<LudoData>(), sp.GetRequiredService<PasswordRecovery>(), sp.GetRequiredService<ISocialIdentityVerifier>(),
            sp.GetRequiredService<TimeProvider>()));
        services.TryAddSingleton<IStakeLedger>(sp => sp.GetRequiredService<LudoDataBacking>());
        services.TryAddSingleton<IRoomJournal>(sp => sp.GetRequiredService<LudoDataBacking>());
        services.TryAddSingleton<IPlayerDesk>(sp => new LudoDataDesk(sp.GetRequiredService<LudoData>()));
        services.AddSingleton<TableCatalogue>();
        // With the shared database rooms are owned per process and taken over when their process stops; a host that
        // brings its own money keeps every room to itself.
        services.TryAddSingleton<IRoomOwnership>(sp => sp.GetService<LudoData>() is { } data
            ? new LudoDataOwnership(data, options)
            : new SoleOwnership(sp.GetRequiredService<IStakeLedger>()));
        services.TryAddSingleton(_ => SeedSeal.FromOptions(options));
        services.AddSingleton<RoomDirectory>();
        // A cluster's silo registers its own, which find the tables' rooms on every server of the cluster.
        services.TryAddSingleton<ITableRooms>(sp => sp.GetRequiredService<RoomDirectory>());
        services.TryAddSingleton<IPrivateTables>(sp => sp.GetRequiredService<RoomDirectory>());
        services.AddSingleton<SessionRegistry>();
        services.AddSingleton<DailyBonus>();
        services.AddSingleton<MatchOffers>();
        services.AddSingleton<AccountCommands>();
        services.AddSingleton<SupportChat>();
        services.AddSingleton<DeveloperTools>();
        services.AddSingleton<LocationReports>();
        services.AddSingleton<LiveDelivery>();
        services.AddHostedService(sp => sp.GetRequiredService<LiveDelivery>());
        services.TryAddSingleton<IChallengeStakes>(sp => new LudoDataChallengeStakes(sp.GetRequiredService<LudoData>(), sp.GetRequiredService<IRoomOwnership>()));
        services.TryAddSingleton<IChallengeRooms, LocalChallengeRooms>();
        services.AddSingleton<ChallengeBoard>();
        // A cluster's silo registers its own, the one board of all its servers.
        services.TryAddSingleton<IChallenges>(sp => sp.GetRequiredService<ChallengeBoard>());
        // A cluster's silo registers its own, the figures of all its servers.
        services.TryAddSingleton<ILobbyFigures, LocalLobbyFigures>();
        services.AddSingleton<OpenTableBoard>();
        services.AddSingleton<LobbyUpdates>();
        services.AddSingleton<GameHub>();
        services.AddKingRoom(configuration);
        services.AddSingleton<ConnectionGate>();
        services.AddSingleton<ConnectionWatch>();
        services.AddSingleton<UdpGameListener>();
        services.AddHostedService<GameServerLifetime>();
        services.AddHostedService<OwnershipWatch>();
        services.AddSingleton<SignOutSweeper>();
        services.AddHostedService(sp => sp.GetRequiredService<SignOutSweeper>());
        services.AddHostedService(sp => sp.GetRequiredService<UdpGameListener>());
        return services;
    }

    /// <summary>Adds the framed TCP listener on <see cref="GameServerOptions.TcpPort"/>, behind TLS when the options ask for it.</summary>
    public static KestrelServerOptions ListenGameServer(this KestrelServerOptions kestrel, GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(kestrel);
        ArgumentNullException.ThrowIfNull(options);
        X509Certificate2? certificate = ListenerCertificate(options);
        kestrel.Listen(IPAddress.Parse(options.ListenAddress), options.TcpPort, listen =>
        {
            if (certificate is not null)
            {
                listen.UseHttps(certificate);
            }
            listen.UseConnectionHandler<GameConnectionHandler>();
        });
        return kestrel;
    }

    /// <summary>The TCP listener's certificate, or null when it serves plain TCP.</summary>
    /// <exception cref="InvalidOperationException">TLS is on and no certificate is configured.</exception>
    public static X509Certificate2? ListenerCertificate(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        bool on = options.Tls switch
        {
            TcpTls.On => true,
            TcpTls.Off => false,
            _ => !IPAddress.IsLoopback(IPAddress.Parse(options.ListenAddress)),
        };
        if (!on)
        {
            return null;
        }
        if (string.IsNullOrWhiteSpace(options.TlsCertificatePath))
        {
            throw new InvalidOperationException(
                "The game server's TCP listener serves TLS outside this machine: set GameServer:TlsCertificatePath to its PKCS#12 certificate "
                + "(or GameServer:Tls=Off behind a TLS proxy).");
        }
        return X509CertificateLoader.LoadPkcs12FromFile(options.TlsCertificatePath, options.TlsCertificatePassword);
    }

    /// <summary>
    /// Both at once for a web application. Kestrel then has an endpoint set in code, so the host must declare its
    /// HTTP endpoints in code or under "Kestrel:Endpoints" as well ("urls" alone is ignored once code adds one).
    /// </summary>
    public static WebApplicationBuilder AddGameServer(this WebApplicationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Services.AddGameServer(builder.Configuration);
        GameServerOptions options = GameServerOptions.From(builder.Configuration);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.ListenGameServer(options));
        return builder;
    }
}
