namespace Silkstrike.Engine;

/// <summary>The folder where the game keeps its files: the user's data directory, or one given on the command line.</summary>
public sealed class DataFolder
{
    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Opens the folder for the game's files: creates it when missing and checks a file can be written in
    /// it. On failure says why in a few words ("is a file, not a folder", "cannot be created: …").</summary>
    public static bool TryOpen(string path, out DataFolder? folder, out string problem)
    {
        folder = null;
        problem = "";
        string full;
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"is not a usable path ({e.Message})";
            return false;
        }
        var kind = FileChecks.KindOf(full);
        if (kind != FileChecks.Kind.Folder && kind != FileChecks.Kind.Missing)
        {
            problem = kind == FileChecks.Kind.Other ? "is not a folder" : $"is {FileChecks.Describe(kind)}, not a folder";
            return false;
        }
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"cannot be created ({e.Message})";
            return false;
        }
        var probe = System.IO.Path.Combine(full, $".write-check-{Environment.ProcessId}");
        try
        {
            using var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            fs.WriteByte(0);
            fs.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be written ({e.Message})";
            return false;
        }
        folder = new DataFolder(full);
        return true;
    }

    /// <summary>The user's data directory for the game. Only named here: <see cref="TryOpen"/> creates it, and says so
    /// when it cannot.</summary>
    public static string DefaultPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "Silkstrike");
    }

    /// <summary>Full path of a file in the folder; the name may not climb out of it.</summary>
    public string File(string name)
    {
        var trimmed = name.TrimStart('/', '\\');
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, trimmed));
        var root = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal)) throw new ArgumentException($"'{name}' is outside the data folder", nameof(name));
        return full;
    }

    /// <summary>Writes through a temporary file that then replaces the target, so a crash never leaves it torn. The new
    /// file and the folder are flushed to disk before the replace and the folder again after it, so a power cut leaves
    /// either the old file or the new one, whole.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var tmp = path + ".tmp";
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        try
        {
            using var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
            // A full disk: leave no half-written file taking room.
            try { System.IO.File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        FileChecks.FlushFolder(folder);
        System.IO.File.Move(tmp, path, overwrite: true);
        FileChecks.FlushFolder(folder);
    }
}
