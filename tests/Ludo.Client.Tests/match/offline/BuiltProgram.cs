namespace Ludo.Client.Tests.MatchOffline;

/// <summary>Finds a program of this repository built beside the tests (the solution builds it in the same configuration).</summary>
internal static class BuiltProgram
{
    /// <summary>The path of bench/<paramref name="project"/>'s built program; fails the test when it has not been built.</summary>
    public static string Bench(string project)
    {
        DirectoryInfo? folder = new(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Ludo.sln")))
        {
            folder = folder.Parent;
        }

        Assert.NotNull(folder);
        string configuration = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        string program = Path.Combine(folder.FullName, "bench", project, "bin", configuration, "net10.0", project + ".dll");
        Assert.True(File.Exists(program), "build the solution first: " + program);
        return program;
    }
}
