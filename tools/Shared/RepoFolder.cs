namespace ContentTools;

/// <summary>The repository checkout the tools work on.</summary>
internal static class RepoFolder
{
    /// <summary>The folder holding Trakora.sln at or above <paramref name="start"/>; null when there is none.</summary>
    public static string? Find(string start)
    {
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Trakora.sln"))) return d.FullName;
        return null;
    }
}
