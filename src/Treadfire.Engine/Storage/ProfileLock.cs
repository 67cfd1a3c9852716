using System.Globalization;
using System.Text;

namespace Treadfire.Engine.Storage;

/// Keeps a second copy of the game off a profile that one copy is using: without it the later save
/// wins and the other copy's earnings vanish. The lock is a file beside the profile
/// (<c>profile.json.lock</c>) held open with an exclusive operating-system lock for as long as the game
/// runs; it holds the owner's process id, which the log names when a later start finds the file left
/// behind. The operating system lets go
/// of the lock when the process ends in any way (a crash, kill -9), so a lock file left behind is stale
/// by definition: the next start sees it is not locked, takes it over and says so in the log.
public sealed class ProfileLock : IDisposable
{
    private FileStream? _stream;

    private ProfileLock(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    /// The lock file.
    public string Path { get; }

    /// Where the lock for <paramref name="profilePath"/> lives.
    public static string PathFor(string profilePath) => System.IO.Path.GetFullPath(profilePath) + ".lock";

    /// Takes the lock, or returns null when another process holds it. <paramref name="stale"/> is set when
    /// a lock file was left behind by a process that is gone (<paramref name="holder"/> then names it). Throws the usual IO exceptions when the folder cannot be
    /// written at all.
    public static ProfileLock? TryAcquire(string profilePath, out string holder, out bool stale)
    {
        holder = "";
        stale = false;
        var path = PathFor(profilePath);
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var existed = File.Exists(path);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive lock the operating system enforces between processes.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            // (The holder's id cannot be read back: the lock keeps everyone out of the file.)
            holder = "another running copy of the game";
            return null;
        }
        if (existed && stream.Length > 0)
        {
            stale = true;
            holder = "process " + new StreamReader(stream, leaveOpen: true).ReadLine()?.Trim();
            stream.Position = 0;
        }
        stream.SetLength(0);
        var me = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        stream.Write(me);
        stream.Flush(flushToDisk: true);
        return new ProfileLock(path, stream);
    }

    /// Lets go of the lock and removes the lock file.
    public void Dispose()
    {
        var s = _stream;
        if (s is null) return;
        _stream = null;
        try
        {
            // Empty it first: if the removal fails, what is left is plainly stale.
            s.SetLength(0);
            File.Delete(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The lock goes with the handle anyway.
        }
        s.Dispose();
    }
}
