/*
 * Checks that secrets saved through CredentialStore can be read back by a later store, do not
 * appear as plain text in its files, and are dropped with a warning when the files no longer
 * decrypt. A reload is imitated by constructing another CredentialStore on the same folder, so
 * whatever it returns must have come from disk. xUnit builds a new instance of the class for each
 * test, which gives every test a folder of its own, made in the constructor and deleted in
 * Dispose.
 */
using System.Text;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;

namespace Glimmerdale.Engine.Tests.Platform;

public class CredentialStoreTests : IDisposable
{
    private const string Secret = "correct horse battery staple";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glimmerdale-creds-" + Guid.NewGuid().ToString("N"));

    public CredentialStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_secret_survives_a_reload_and_is_not_on_disk_as_written()
    {
        var store = new CredentialStore(_folder);
        store.Set("pword", Secret);
        store.Set("token", "t-1");
        // Deleting after a save shows that the removal reaches the disk too, since the second
        // store must answer null for it.
        store.Delete("token");

        var again = new CredentialStore(_folder);
        Assert.Equal(Secret, again.Get("pword"));
        Assert.Null(again.Get("token"));
        // Decoding as UTF-8 turns invalid bytes into replacement characters instead of throwing,
        // so binary files can be searched, and an ASCII secret lying among them would still be
        // found.
        foreach (var file in Directory.GetFiles(_folder))
            Assert.DoesNotContain(Secret, Encoding.UTF8.GetString(File.ReadAllBytes(file)));
        // Written atomically: no temporary file is left beside the store.
        Assert.Equal([CredentialStore.StoreFileName, CredentialStore.KeyFileName],
            Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_key_and_the_store_are_readable_by_the_owner_only()
    {
        // Unix file modes are not supported on Windows, so the test returns early there and counts
        // as passed.
        if (OperatingSystem.IsWindows()) return;
        var store = new CredentialStore(_folder);
        store.Set("pword", Secret);
        Assert.Equal(CredentialStore.OwnerOnly, File.GetUnixFileMode(store.KeyFile!));
        Assert.Equal(CredentialStore.OwnerOnly, File.GetUnixFileMode(store.StoreFile!));

        // A key someone loosened is tightened again when it is next read.
        File.SetUnixFileMode(store.KeyFile!, CredentialStore.OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Opening the store and reading from it is what resets the mode, so the check of the key
        // file has to come after this line.
        Assert.Equal(Secret, new CredentialStore(_folder).Get("pword"));
        Assert.Equal(CredentialStore.OwnerOnly, File.GetUnixFileMode(store.KeyFile!));
    }

    [Theory]
    [InlineData("flip a byte of the secret")]
    [InlineData("cut the file short")]
    [InlineData("lose the key")]
    [InlineData("another key")]
    public void A_store_that_does_not_decrypt_reads_as_nothing_and_says_so(string damage)
    {
        var store = new CredentialStore(_folder);
        store.Set("pword", Secret);
        var file = store.StoreFile!;
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            // Flipping one bit of the last byte keeps the length the same, so only the content can
            // give the damage away.
            case "flip a byte of the secret": bytes[^1] ^= 0x40; File.WriteAllBytes(file, bytes); break;
            case "cut the file short": File.WriteAllBytes(file, bytes[..20]); break;
            case "lose the key": File.Delete(store.KeyFile!); break;
            case "another key": File.WriteAllBytes(store.KeyFile!, new byte[32]); break;
        }

        // Capture starts before the store is constructed, so the warning is caught whether it
        // comes from opening or from Get.
        using var log = Log.Capture();
        var again = new CredentialStore(_folder);
        Assert.Null(again.Get("pword"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be read", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Texts, t => t.Contains(Secret, StringComparison.Ordinal));

        // The next save starts over and reads back.
        again.Set("pword", "new password");
        // Yet another store does the reading, so the new password must have come from disk and not
        // from the memory of the one that saved it.
        Assert.Equal("new password", new CredentialStore(_folder).Get("pword"));
    }

    [Fact]
    public void The_platform_keeps_credentials_apart_from_the_preferences()
    {
        // The root lies inside the test folder, so Dispose removes it as well.
        var root = Path.Combine(_folder, "data");
        var platform = new PlatformServices(GameFolders.Under(root));
        platform.Preferences.SetString("email", "ann@example.com");
        platform.Credentials.Set("pword", Secret);

        var prefsText = File.ReadAllText(Path.Combine(root, "preferences", "preferences.json"));
        Assert.DoesNotContain(Secret, prefsText);
        Assert.Equal(Secret, new PlatformServices(GameFolders.Under(root)).Credentials.Get("pword"));
    }
}
