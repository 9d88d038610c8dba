namespace Ludo.Engine.Tests;
