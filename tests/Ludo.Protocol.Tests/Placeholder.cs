namespace Ludo.Protocol.Tests;
