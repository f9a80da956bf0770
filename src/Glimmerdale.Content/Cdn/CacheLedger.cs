namespace Glimmerdale.Content.Cdn;

/// <summary>
/// The sizes and last uses of the cache's files, so the cache can stay under its cap by deleting what was used
/// least recently. Content is made the same way every time, so a deleted file only costs its remaking. Files an
/// earlier run left count from the first use, oldest written first in line to go.
/// </summary>
internal sealed class CacheLedger(string root, long maxBytes)
{
    private readonly object _gate = new();
    private readonly Dictionary<string, (long Length, long LastUse)> _files = new(StringComparer.Ordinal);
    private long _total;
    private long _uses;
    private bool _scanned;

    public bool Capped => maxBytes > 0;

    /// <summary>Marks a file used now; answers the files deleted to keep the cache under its cap (never this one).</summary>
    public List<string> Use(string file, long length)
    {
        if (!Capped) return [];
        lock (_gate)
        {
            ScanOnce();
            if (_files.TryGetValue(file, out var known)) _total -= known.Length;
            _files[file] = (length, ++_uses);
            _total += length;
            return _total > maxBytes ? Evict(file) : [];
        }
    }

    private List<string> Evict(string keep)
    {
        var gone = new List<string>();
        foreach (var (file, entry) in _files.Where(kv => kv.Key != keep).OrderBy(kv => kv.Value.LastUse).ToList())
        {
            if (_total <= maxBytes) break;
            try
            {
                File.Delete(file);
            }
            catch (IOException)
            {
                continue; // in use elsewhere; the next eviction tries again
            }
            catch (UnauthorizedAccessException)
            {
                continue;
            }
            _files.Remove(file);
            _total -= entry.Length;
            gone.Add(file);
        }
        return gone;
    }

    private void ScanOnce()
    {
        if (_scanned) return;
        _scanned = true;
        if (!Directory.Exists(root)) return;
        var found = new DirectoryInfo(root).EnumerateFiles("*", SearchOption.AllDirectories)
            .Where(f => !f.Name.EndsWith(".tmp", StringComparison.Ordinal))
            .OrderBy(f => f.LastWriteTimeUtc);
        foreach (var f in found)
        {
            _files[f.FullName] = (f.Length, ++_uses);
            _total += f.Length;
        }
    }
}
