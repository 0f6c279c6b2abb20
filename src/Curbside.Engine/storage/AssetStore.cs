namespace Curbside.Engine;

/// <summary>Thrown when an asset path names no file of the content folder.</summary>
public sealed class AssetNotFoundException(string path, string file)
    : Exception($"Asset '{path}' not found (looked for {file}).")
{
    public string AssetPath { get; } = path;
}

/// <summary>
/// Data files of the game by path, such as "Levels/Level_7" or "Cars/2", read from the content
/// folder as JSON. Paths may not leave the content folder.
/// </summary>
public sealed class AssetStore
{
    public AssetStore(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
    }

    public string ContentRoot { get; }

    /// <summary>The content folder next to the program, or the CURBSIDE_CONTENT folder when set.</summary>
    public static string DefaultContentRoot()
    {
        string? own = Environment.GetEnvironmentVariable("CURBSIDE_CONTENT");
        if (!string.IsNullOrWhiteSpace(own)) return own;
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>The file that holds an asset path, or null when the path is not a plain relative asset path.</summary>
    public string? FileFor(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains("..") || Path.IsPathRooted(path) || path.Contains('\\')) return null;
        string full = Path.GetFullPath(Path.Combine(ContentRoot, path + ".json"));
        return full.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string path) => FileFor(path) is { } f && File.Exists(f);

    /// <summary>The text of an asset; a missing asset throws <see cref="AssetNotFoundException"/> naming the path.</summary>
    public string ReadText(string path)
    {
        string? file = FileFor(path);
        if (file is null || !File.Exists(file)) throw new AssetNotFoundException(path, file ?? "(not a content path)");
        return File.ReadAllText(file);
    }

    /// <summary>Asset paths below a folder of the content, without extension ("Levels/Level_1", ...).</summary>
    public IEnumerable<string> List(string folder)
    {
        string dir = Path.Combine(ContentRoot, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
            yield return folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f);
    }
}
