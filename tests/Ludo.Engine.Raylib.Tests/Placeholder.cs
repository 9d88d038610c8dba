namespace Ludo.Engine.Raylib.Tests;
