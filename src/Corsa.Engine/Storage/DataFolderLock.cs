namespace Corsa.Engine.Storage;

/// <summary>One game per data folder: two games saving the same store would overwrite each other's
/// progress. The lock is a file held open exclusively while the game runs; the system lets go of it
/// when the game ends, however it ends.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "corsa.lock";

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>Takes the lock of <paramref name="dataDir"/>. Null, with <paramref name="busy"/> saying so,
    /// when another game holds it. A folder that cannot be made or written gives a lock that holds nothing:
    /// the store then says that progress will not be saved.</summary>
    public static DataFolderLock? Take(string dataDir, out string? busy)
    {
        busy = null;
        var path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
        {
            busy = $"the game already runs on the data folder {dataDir}";
            return null;
        }
        catch (IOException)
        {
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => stream?.Dispose();
}
