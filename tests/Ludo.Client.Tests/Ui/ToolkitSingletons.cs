namespace Ludo.Client.Tests.Ui;

/// <summary>
/// The dialogs and the sound player register themselves in process-wide static fields, so the tests that
/// create them run one at a time, after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ToolkitSingletons
{
    public const string Name = "Toolkit singletons";
}
