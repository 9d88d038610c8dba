namespace Ludo.TestSupport;

/// <summary>The checkout the tests were built from: the folder holding "Ludo.sln" above the test's own.</summary>
public static class RepositoryFolder
{
    public static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ludo.sln")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Ludo.sln above " + AppContext.BaseDirectory);
    }
}
