using System.Security.Cryptography;
using System.Text.Json;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Platform;

/// <summary>
/// Protected credential storage: a few secrets by key (a remembered password, platform tokens), encrypted at rest
/// with AES-GCM under a random key that lives in a file only the user may read (mode 0600). Both files are written
/// atomically. A store that does not decrypt (tampered, or its key lost) reads as empty and says so in the log;
/// values never reach the log.
/// </summary>
public sealed class CredentialStore
{
    public const string StoreFileName = "credentials.bin", KeyFileName = "credentials.key";
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const int KeyBytes = 32, NonceBytes = 12, TagBytes = 16;
    private static readonly byte[] Magic = "GDC1"u8.ToArray();

    private readonly string? _storeFile, _keyFile;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>A store kept only in memory.</summary>
    public CredentialStore() { }

    /// <param name="folder">the user's config folder</param>
    public CredentialStore(string folder)
    {
        _storeFile = Path.Combine(folder, StoreFileName);
        _keyFile = Path.Combine(folder, KeyFileName);
        Load();
    }

    public string? StoreFile => _storeFile;
    public string? KeyFile => _keyFile;

    public string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Set(string key, string value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public void Delete(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Load()
    {
        if (_storeFile is null || !File.Exists(_storeFile)) return;
        try
        {
            var key = ReadKey() ?? throw new CryptographicException("the key file is missing");
            var blob = File.ReadAllBytes(_storeFile);
            if (blob.Length < Magic.Length + NonceBytes + TagBytes || !blob.AsSpan(0, Magic.Length).SequenceEqual(Magic))
                throw new CryptographicException("not a credential file");
            var nonce = blob.AsSpan(Magic.Length, NonceBytes);
            var tag = blob.AsSpan(Magic.Length + NonceBytes, TagBytes);
            var cipher = blob.AsSpan(Magic.Length + NonceBytes + TagBytes);
            var plain = new byte[cipher.Length];
            using (var aes = new AesGcm(key, TagBytes)) aes.Decrypt(nonce, cipher, tag, plain, Magic);
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(plain) ?? throw new JsonException("empty");
            foreach (var (k, v) in values) _values[k] = v;
        }
        catch (Exception e) when (e is CryptographicException or JsonException or IOException or UnauthorizedAccessException)
        {
            // What cannot be read is not trusted; the player signs in again and the next save replaces it.
            Log.Warning($"credentials: '{_storeFile}' could not be read ({e.GetType().Name}); starting with none remembered");
            _values.Clear();
        }
    }

    private void Save()
    {
        if (_storeFile is null) return;
        var key = ReadKey() ?? MakeKey();
        var plain = JsonSerializer.SerializeToUtf8Bytes(_values);
        var blob = new byte[Magic.Length + NonceBytes + TagBytes + plain.Length];
        Magic.CopyTo(blob, 0);
        var nonce = blob.AsSpan(Magic.Length, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(key, TagBytes))
            aes.Encrypt(nonce, plain, blob.AsSpan(Magic.Length + NonceBytes + TagBytes), blob.AsSpan(Magic.Length + NonceBytes, TagBytes), Magic);
        CryptographicOperations.ZeroMemory(plain);
        AtomicFile.WriteAllBytes(_storeFile, blob, OwnerOnly);
    }

    private byte[]? ReadKey()
    {
        if (_keyFile is null || !File.Exists(_keyFile)) return null;
        var key = File.ReadAllBytes(_keyFile);
        if (key.Length != KeyBytes) throw new CryptographicException("the key file is damaged");
        // A key someone loosened is tightened again rather than used as it is.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(_keyFile) & ~OwnerOnly) != 0)
        {
            Log.Warning($"credentials: '{_keyFile}' was readable by others; made owner-only again");
            File.SetUnixFileMode(_keyFile, OwnerOnly);
        }
        return key;
    }

    private byte[] MakeKey()
    {
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        AtomicFile.WriteAllBytes(_keyFile!, key, OwnerOnly);
        return key;
    }
}
