using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Duskhand.Platform;

/// <summary>What reading a save file found.</summary>
public enum SafeReadOutcome
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file of a sane size: its bytes are in <see cref="SafeRead.Bytes"/>.</summary>
    Read,

    /// <summary>Something that must not be read as a save: a folder, a FIFO, a device, a file too large, or one that can't be read.</summary>
    Refused,
}

/// <summary>The result of <see cref="SafeFile.Read"/>: the bytes, or why there are none.</summary>
public readonly record struct SafeRead(SafeReadOutcome Outcome, byte[] Bytes, string Reason);

/// <summary>
/// File access for saves on a machine that may hold anything where a save should be: reads take only regular files of
/// a sane size and never block (a FIFO or a terminal in place of the file is refused at once, an endless device is cut
/// off at the size limit); writes are durable (the file is flushed, renamed over the old one, and the folder flushed).
/// </summary>
public static partial class SafeFile
{
    /// <summary>Reads <paramref name="path"/> if it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static SafeRead Read(string path, int maxBytes)
    {
        if (Directory.Exists(path)) return Refuse("it is a folder, not a file");
        if (!File.Exists(path) && !IsDanglingLink(path)) return new SafeRead(SafeReadOutcome.Missing, Array.Empty<byte>(), "");
        try
        {
            using var stream = OpenWithoutBlocking(path);
            // Pipes, sockets and terminals can't seek; a regular file and most devices can.
            if (!stream.CanSeek) return Refuse("it is not a regular file (a pipe, socket or terminal)");
            if (stream.Length > maxBytes) return Refuse($"it is too large ({stream.Length} bytes; at most {maxBytes} are read)");
            var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.Length, 4096) + 1)];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) return Refuse($"it doesn't end within {maxBytes} bytes (a device, not a file)");
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                var n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            Array.Resize(ref buffer, total);
            return new SafeRead(SafeReadOutcome.Read, buffer, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"it couldn't be read ({e.Message})");
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that the file on disk is always either the old
    /// one or the new one, whole, and the new one survives a power cut once this returns. A link at the name is
    /// replaced, never written through.
    /// </summary>
    public static void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temporary = path + ".tmp";
        Directory.CreateDirectory(folder);
        try
        {
            // Whatever waits at the temporary name (a link planted there, a leftover) is removed, not written
            // through: the file is made new, and making it fails rather than follow a link.
            if (File.Exists(temporary) || IsLink(temporary)) File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// Opens <paramref name="path"/> to add to its end, making it if it is missing, without ever waiting: a FIFO, socket
    /// or terminal in its place (or a link to one) is refused at once with an <see cref="IOException"/> saying so.
    /// </summary>
    public static FileStream OpenForAppend(string path)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
        if (!File.Exists(path) && !IsLink(path))
        {
            try
            {
                new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite).Dispose();
            }
            catch (IOException) when (File.Exists(path))
            {
                // Made by someone else meanwhile: opened below like any other.
            }
        }
        if (!Posix.Available) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // Opening a FIFO for writing waits for a reader unless asked not to.
        var fd = Posix.open(path, Posix.WriteOnly | Posix.Append | Posix.NonBlocking | Posix.CloseOnExec);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw new IOException(error == Posix.NoReader ? "it is not a regular file (a pipe)" : $"open failed (error {error})");
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Write, 4096);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        // Pipes, sockets and terminals can't seek; a regular file can.
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new IOException("it is not a regular file (a pipe, socket or terminal)");
    }

    /// <summary>Renames whatever is at <paramref name="path"/> (file, folder, link, FIFO) to <paramref name="aside"/>.</summary>
    public static void MoveAside(string path, string aside)
    {
        // A link is renamed itself, whatever it points at (a link to a folder is no folder of ours to move).
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static SafeRead Refuse(string reason) => new(SafeReadOutcome.Refused, Array.Empty<byte>(), reason);

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    private static bool IsDanglingLink(string path) => IsLink(path);

    private static FileStream OpenWithoutBlocking(string path)
    {
        if (!Posix.Available) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        // Opening a FIFO for reading waits for a writer unless asked not to.
        var fd = Posix.open(path, Posix.ReadOnly | Posix.NonBlocking | Posix.CloseOnExec);
        if (fd < 0) throw new IOException($"open failed (error {Marshal.GetLastPInvokeError()})");
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // A rename is only durable once the folder that holds the name is on disk too.
    private static void FlushFolder(string folder)
    {
        if (!Posix.Available) return;
        var fd = Posix.open(folder, Posix.ReadOnly | Posix.CloseOnExec);
        if (fd < 0) return;
        try
        {
            Posix.fsync(fd);
        }
        finally
        {
            Posix.close(fd);
        }
    }

    private static partial class Posix
    {
        public static readonly bool Available = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
        public const int ReadOnly = 0;
        public const int WriteOnly = 1;
        public static readonly int Append = OperatingSystem.IsLinux() ? 0x400 : 0x8;
        public const int NoReader = 6; // ENXIO: a FIFO no one reads
        public static readonly int NonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
        public static readonly int CloseOnExec = OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;

#pragma warning disable SA1300, IDE1006 // the C library's names
        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        public static partial int fsync(int fd);

        [LibraryImport("libc", SetLastError = true)]
        public static partial int close(int fd);
#pragma warning restore SA1300, IDE1006
    }
}
