namespace Ludo.GameServer.Tests;
