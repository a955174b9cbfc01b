using System.ComponentModel;
using System.Runtime.InteropServices;

namespace Popsmith.Platform.Storage;

/// <summary>
/// A file that several processes append to at once without overwriting each other's lines. .NET's
/// <see cref="FileMode.Append"/> only seeks to the end once, at opening, and then writes at its own offset, so two
/// games sharing a file write over each other's lines; on Linux the file is opened with O_APPEND instead, which
/// makes the kernel put every write at the end as it is now. Each <see cref="Write"/> is one system call, so a
/// line is never split by another process's line. A file created here is readable and writable by its owner only
/// whatever the umask.
/// </summary>
public sealed partial class AppendOnlyFile : IDisposable
{
    private const int LinuxWriteOnly = 0x1;
    private const int LinuxCreate = 0x40;
    private const int LinuxAppend = 0x400;
    private const int LinuxCloseOnExec = 0x80000;
    private const uint OwnerReadWrite = 0x180; // 0600

    private readonly int _descriptor = -1;
    private readonly FileStream? _stream;

    private AppendOnlyFile(string path, int descriptor, FileStream? stream, long length)
    {
        Path = path;
        _descriptor = descriptor;
        _stream = stream;
        Length = length;
    }

    public string Path { get; }

    /// <summary>The file's length when it was opened plus what this process has written since.</summary>
    public long Length { get; private set; }

    /// <summary>Opens or creates the file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public static AppendOnlyFile Open(string path)
    {
        var fullPath = System.IO.Path.GetFullPath(path);
        if (!OperatingSystem.IsLinux())
        {
            var stream = new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new AppendOnlyFile(fullPath, -1, stream, stream.Length);
        }

        var descriptor = OpenFile(fullPath, LinuxWriteOnly | LinuxCreate | LinuxAppend | LinuxCloseOnExec, OwnerReadWrite);
        if (descriptor < 0)
        {
            throw Failure(fullPath, Marshal.GetLastPInvokeError());
        }

        // The umask may have taken bits away from a new file, and an older file may have been left wider open.
        if (ChangeMode(descriptor, OwnerReadWrite) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            _ = CloseFile(descriptor);
            throw Failure(fullPath, error);
        }

        return new AppendOnlyFile(fullPath, descriptor, null, new FileInfo(fullPath).Length);
    }

    /// <summary>Appends the bytes in one write, so the whole span lands together at the end of the file.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (_stream is not null)
        {
            _stream.Write(bytes);
            _stream.Flush();
            Length += bytes.Length;
            return;
        }

        while (!bytes.IsEmpty)
        {
            var written = WriteFile(_descriptor, bytes, (nint)bytes.Length);
            if (written < 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (error == InterruptedError)
                {
                    continue;
                }

                throw Failure(Path, error);
            }

            Length += written;
            bytes = bytes[(int)written..];
        }
    }

    public void Dispose()
    {
        if (_stream is not null)
        {
            _stream.Dispose();
        }
        else if (_descriptor >= 0)
        {
            _ = CloseFile(_descriptor);
        }
    }

    private const int InterruptedError = 4;
    private const int PermissionDenied = 13;
    private const int ReadOnlyFileSystem = 30;

    private static Exception Failure(string path, int error)
    {
        var reason = new Win32Exception(error).Message;
        return error is PermissionDenied or ReadOnlyFileSystem
            ? new UnauthorizedAccessException($"{path}: {reason}")
            : new IOException($"{path}: {reason}", error);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "fchmod", SetLastError = true)]
    private static partial int ChangeMode(int descriptor, uint mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint WriteFile(int descriptor, ReadOnlySpan<byte> bytes, nint count);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int CloseFile(int descriptor);
}
