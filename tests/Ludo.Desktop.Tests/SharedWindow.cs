using Ludo.TestSupport;

namespace Ludo.Desktop.Tests;

/// <summary>The tests that open the program's window share one virtual display and run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class SharedWindow : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "SharedWindow";
}
