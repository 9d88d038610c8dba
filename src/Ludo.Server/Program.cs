using Ludo.Server;
using Ludo.WebService.Ops;

if (OperatorCommand.Handles(args))
{
    // "ops add NAME [--Data:Directory=...]": the words name the command, the options choose the data as for serving.
    var words = args.TakeWhile(arg => !arg.StartsWith("--", StringComparison.Ordinal)).ToArray();
    // Only the data is needed: the game server is not built, so none of its settings are asked for.
    await using var host = LudoServerHost.Build(args[words.Length..], new Dictionary<string, string?> { ["GameServer:Enabled"] = "false" });
    return await OperatorCommand.RunAsync(host.Services, words, Console.In, Console.Out, !Console.IsInputRedirected).ConfigureAwait(false);
}

if (ReleaseCommand.Handles(args))
{
    return await ReleaseCommand.RunAsync(args, Console.Out).ConfigureAwait(false);
}

var app = LudoServerHost.Build(args);
await app.RunAsync().ConfigureAwait(false);
return 0;
