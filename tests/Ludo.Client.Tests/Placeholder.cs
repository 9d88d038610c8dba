namespace Ludo.Client.Tests;
