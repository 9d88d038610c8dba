namespace Ludo.Data.Tests;
