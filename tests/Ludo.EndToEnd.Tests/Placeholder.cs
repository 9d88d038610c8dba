namespace Ludo.EndToEnd.Tests;
