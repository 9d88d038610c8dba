namespace Ludo.Server.Tests;
