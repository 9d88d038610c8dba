namespace Ludo.EndToEnd.Tests.Cluster;

/// <summary>A test that runs its servers in network namespaces: skipped, saying why, where namespaces cannot be made.</summary>
internal sealed class NamespacesFactAttribute : FactAttribute
{
    public NamespacesFactAttribute()
    {
        if (ClusterNetwork.Unavailable is { } why)
        {
            Skip = why;
        }
    }
}
