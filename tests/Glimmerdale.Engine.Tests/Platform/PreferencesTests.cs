/*
 * Checks that Preferences writes its values to a JSON file and reads them back with their kinds
 * intact, and that a damaged file, a refused value or a leftover temporary file does not break the
 * store. Most tests save through one instance and read through a second one on the same path, so
 * the answer comes from disk. The last two tests go through PlatformServices, once without folders
 * and once with them, to see what ends up on disk and how long the device id lasts.
 */
using System.Text;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;

namespace Glimmerdale.Engine.Tests.Platform;

public class PreferencesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glimmerdale-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string File_ => Path.Combine(_folder, "preferences.json");

    [Fact]
    public void Values_survive_a_reload()
    {
        var prefs = new Preferences(File_);
        prefs.SetString("name", "Ünïcødé \"quoted\"\n<b>line</b>");
        prefs.SetString("empty", "");
        // This is int.MinValue; together with int.MaxValue it covers both ends of the range.
        prefs.SetInt("coins", -2147483648);
        prefs.SetInt("max", int.MaxValue);
        // 0.1 has no exact binary form, so the exact comparison after the reload holds only if
        // enough digits are written.
        prefs.SetFloat("volume", 0.1f);
        prefs.SetFloat("whole", 3f);
        prefs.SetInt("gone", 5);
        prefs.DeleteKey("gone");

        var again = new Preferences(File_);

        Assert.Equal("Ünïcødé \"quoted\"\n<b>line</b>", again.GetString("name"));
        Assert.True(again.HasKey("empty"));
        // The default differs from the stored value, which shows that a stored empty string counts
        // as present and wins over it.
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal(int.MinValue, again.GetInt("coins"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal(3f, again.GetFloat("whole"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("gone", 7));
    }

    [Fact]
    public void A_value_read_as_another_kind_gives_the_default()
    {
        var prefs = new Preferences(File_);
        prefs.SetString("text", "12");
        prefs.SetFloat("half", 0.5f);

        var again = new Preferences(File_);

        // The text "12" would parse as a number, but it was stored as a string, so GetInt gives
        // the default and does not convert.
        Assert.Equal(-1, again.GetInt("text", -1));
        Assert.Equal("none", again.GetString("half", "none"));
        // 0.5 is a number but not a whole one; the default -1 comes back rather than a truncated
        // 0.
        Assert.Equal(-1, again.GetInt("half", -1));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_number_json_cannot_hold_is_refused_and_the_store_keeps_saving(float bad)
    {
        var prefs = new Preferences(File_);
        prefs.SetFloat("volume", 0.5f);

        Assert.ThrowsAny<ArgumentException>(() => prefs.SetFloat("volume", bad));
        // An ordinary save after the refusal shows that the bad number did not stay in memory,
        // where it could spoil later writes.
        prefs.SetInt("coins", 4);

        var again = new Preferences(File_);
        Assert.Equal((0.5f, 4), (again.GetFloat("volume"), again.GetInt("coins")));
        // The instance that refused the value must also still hold the earlier 0.5, not just the
        // file.
        Assert.Equal(0.5f, prefs.GetFloat("volume"));
    }

    [Fact]
    public void Delete_all_empties_the_store_on_disk_too()
    {
        var prefs = new Preferences(File_);
        prefs.SetInt("a", 1);
        prefs.DeleteAll();

        Assert.False(new Preferences(File_).HasKey("a"));
    }

    /// <summary>
    /// The cases cover an empty file, JSON cut short, valid JSON that is not an object, a key given
    /// twice, text after the closing brace, and bytes that are not JSON.
    /// </summary>
    public static TheoryData<string> Corrupt => new()
    {
        "",
        "{ \"coins\": 5, ",
        "null",
        "[1, 2, 3]",
        "\"text\"",
        "{ \"coins\": 5, \"coins\": 6 }",
        "{ \"a\": 1 } trailing",
        "\u0000\u0001garbage\u00ff",
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_file_that_does_not_read_back_is_set_aside_and_the_store_starts_empty(string content)
    {
        // Encoding.UTF8 puts a byte order mark in front and ReadAllText drops it again, so the
        // later comparison with the content still holds.
        File.WriteAllText(File_, content, Encoding.UTF8);

        Preferences prefs;
        using (Log.Capture())
            prefs = new Preferences(File_);

        Assert.False(prefs.HasKey("coins"));
        Assert.False(File.Exists(File_));
        // The damaged file keeps its name as a prefix, and Single demands exactly one such copy.
        var aside = Assert.Single(Directory.GetFiles(_folder, "preferences.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside, Encoding.UTF8)); // kept as it was, for a look later

        prefs.SetInt("coins", 9);
        Assert.Equal(9, new Preferences(File_).GetInt("coins"));
    }

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_nothing_beside_it()
    {
        var prefs = new Preferences(File_);
        prefs.SetString("level", "one");
        // The handle is opened before the later saves, so it stays on the first version.
        // FileShare.Delete lets Windows replace the file while it is open.
        using var reader = new FileStream(File_, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        // The lengths run from 0 to 49 * 40 = 1960 characters, so the last value differs clearly
        // from the one the reader holds.
        for (var i = 0; i < 50; i++) prefs.SetString("level", new string('x', i * 40));

        // The old file is renamed over, never rewritten in place: a reader of it still sees it whole.
        Assert.Equal("{\n  \"level\": \"one\"\n}", new StreamReader(reader).ReadToEnd().Replace("\r\n", "\n"));
        Assert.Equal([File_], Directory.GetFiles(_folder));
        Assert.Equal(new string('x', 49 * 40), new Preferences(File_).GetString("level"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_changes_nothing()
    {
        var prefs = new Preferences(File_);
        prefs.SetInt("coins", 3);
        // The leftover is cut short and holds another number, so picking it up would either fail
        // to parse or give something other than 3.
        File.WriteAllText(Path.Combine(_folder, ".preferences.json.0123456789abcdef.tmp"), "{ \"coins\": 9999");

        Assert.Equal(3, new Preferences(File_).GetInt("coins"));
    }

    [Fact]
    public void An_in_memory_platform_keeps_its_device_id_and_preferences_off_the_disk()
    {
        var platform = new PlatformServices();
        platform.Preferences.SetInt("x", 1);

        Assert.Matches("^[0-9a-f]{32}$", platform.DeviceUniqueId);
        Assert.Equal(1, platform.Preferences.GetInt("x"));
        // Without folders there is nowhere to keep the id, so a second platform gets a different
        // one.
        Assert.NotEqual(platform.DeviceUniqueId, new PlatformServices().DeviceUniqueId);
        var data = platform.PersistentDataPath; // made only when asked for
        // This directory lies outside the test folder, so Dispose would not remove it; the finally
        // block does, even when the check fails.
        try { Assert.Empty(Directory.GetFileSystemEntries(data)); }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void The_platform_keeps_preferences_and_persistent_data_apart_and_a_stable_device_id()
    {
        var folders = GameFolders.Under(_folder);
        var platform = new PlatformServices(folders);
        platform.Preferences.SetInt("x", 1);

        var again = new PlatformServices(folders);

        Assert.NotEqual(folders.Preferences, folders.PersistentData);
        Assert.Equal(1, again.Preferences.GetInt("x"));
        Assert.Matches("^[0-9a-f]{32}$", platform.DeviceUniqueId);
        Assert.Equal(platform.DeviceUniqueId, again.DeviceUniqueId);
        // Another root gives another id, so the id belongs to the folders and not to the machine.
        // This root is under the test folder and is removed with it.
        Assert.NotEqual(platform.DeviceUniqueId, new PlatformServices(GameFolders.Under(Path.Combine(_folder, "other"))).DeviceUniqueId);
    }
}
