namespace Ludo.Desktop.Tests;
