using System.Data.Common;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.Storage;

/// <summary>The free space of the disk that holds a folder.</summary>
public interface IFreeSpace
{
    long AvailableBytes();
}

/// <summary>Asks the file system at most once a second: a write costs no system call of its own.</summary>
public sealed class DriveFreeSpace(string folder, TimeProvider clock) : IFreeSpace
{
    private long _checkedAt;
    private long _available = long.MaxValue;

    public long AvailableBytes()
    {
        var now = clock.GetTimestamp();
        if (_checkedAt != 0 && clock.GetElapsedTime(Interlocked.Read(ref _checkedAt), now) < TimeSpan.FromSeconds(1)) return Interlocked.Read(ref _available);
        Interlocked.Exchange(ref _available, Measure());
        Interlocked.Exchange(ref _checkedAt, now);
        return _available;
    }

    private long Measure()
    {
        var full = Path.GetFullPath(folder);
        // The drive is the mount point with the longest root that holds the folder.
        var drive = DriveInfo.GetDrives()
            .Where(d => full.StartsWith(d.RootDirectory.FullName, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
            .MaxBy(d => d.RootDirectory.FullName.Length);
        try
        {
            return drive is { IsReady: true } ? drive.AvailableFreeSpace : long.MaxValue;
        }
        catch (IOException)
        {
            return long.MaxValue; // a disk that can not be asked is not taken for a full one
        }
        catch (UnauthorizedAccessException)
        {
            return long.MaxValue;
        }
    }
}

/// <summary>
/// Refuses every write while the disk's free space is under the floor, so the database never fills the disk
/// (SQLite would fail mid-write, and the rest of the machine with it); reads go on.
/// </summary>
public sealed class DiskFloorDatabase(IDatabase inner, IFreeSpace disk, long floorBytes) : IDatabase
{
    public Task<T> ReadAsync<T>(Func<DbConnection, T> read, CancellationToken ct = default) => inner.ReadAsync(read, ct);

    public Task<T> WriteAsync<T>(Func<DbTransaction, T> write, CancellationToken ct = default)
    {
        RefuseWhenFull();
        return inner.WriteAsync(write, ct);
    }

    public Task<T> WriteAsync<T>(Func<DbTransaction, T> write, WriteIsolation isolation, CancellationToken ct = default)
    {
        RefuseWhenFull();
        return inner.WriteAsync(write, isolation, ct);
    }

    public ValueTask DisposeAsync() => inner.DisposeAsync();

    private void RefuseWhenFull()
    {
        if (floorBytes > 0 && disk.AvailableBytes() < floorBytes)
            throw new ClientException(ClientErrorCode.ServerStorageFull,
                "The server's disk is full, so nothing can be saved right now; try again later", TimeSpan.FromMinutes(1));
    }
}
