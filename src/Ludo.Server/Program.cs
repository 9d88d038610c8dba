using Ludo.Server;

var app = LudoServerHost.Build(args);
await app.RunAsync().ConfigureAwait(false);
