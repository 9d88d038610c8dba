namespace Ludo.WebService.Tests;
