/*
 * Checks that settings survive on disk, that damaged files and failed writes are handled, and that
 * profile folder names are restricted. Most tests write through one StoredSettings instance and
 * read through a second one opened on the same directory, so the values must really pass through
 * the file. Each test works in its own temporary directory, which Dispose removes, and problems
 * are looked up in the shared _log. ProfileFolderTests only computes paths and touches no files.
 */
using Qrn.Engine.Core;
using Qrn.Engine.Storage;

namespace Qrn.Engine.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random name keeps parallel
    /// runs from sharing files.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "qrn-settings-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new();

    private string FilePath => Path.Combine(_directory, StoredSettings.FileName);

    public void Dispose()
    {
        // A test that never writes leaves no directory, and deleting a missing one would throw.
        if (Directory.Exists(_directory))
            Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void Values_of_each_type_survive_a_save_and_a_reload()
    {
        var settings = StoredSettings.InDirectory(_directory, _log);
        settings.SetInt("HasSeenConsentDialog", 5);
        settings.SetFloat("Volume", 0.25f);
        // Quotes, a backslash and non-ASCII letters all have to survive escaping and encoding.
        settings.SetString("Name", "Zoë \"quoted\" \\ ümlaut");
        Assert.True(settings.Save());

        var reloaded = StoredSettings.InDirectory(_directory, _log);
        Assert.Equal(5, reloaded.GetInt("HasSeenConsentDialog"));
        Assert.Equal(0.25f, reloaded.GetFloat("Volume"));
        Assert.Equal("Zoë \"quoted\" \\ ümlaut", reloaded.GetString("Name"));
        Assert.Null(reloaded.LoadProblem);
    }

    [Fact]
    public void A_key_holds_one_type_and_other_reads_give_their_defaults()
    {
        // With null in place of a location, this test works purely in memory.
        var settings = new StoredSettings(null, _log);
        settings.SetString("Key", "text");
        // The second write changes the key's type: the string is gone, so the string and float
        // reads below fall back to their defaults.
        settings.SetInt("Key", 3);
        Assert.Equal(3, settings.GetInt("Key"));
        Assert.Equal("fallback", settings.GetString("Key", "fallback"));
        Assert.Equal(1.5f, settings.GetFloat("Key", 1.5f));
        Assert.True(settings.HasKey("Key"));
        settings.DeleteKey("Key");
        Assert.False(settings.HasKey("Key"));
        Assert.Equal(7, settings.GetInt("Key", 7));
    }

    /// <summary>
    /// The cases fail at different depths: broken syntax, valid JSON with an array at the top, the
    /// right shape with a value of the wrong type, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"A\": \"not a number\"}}")]
    [InlineData("")]
    public void A_corrupt_file_is_reported_kept_aside_and_replaced_by_defaults(string content)
    {
        Directory.CreateDirectory(_directory);
        File.WriteAllText(FilePath, content);

        var settings = StoredSettings.InDirectory(_directory, _log);

        Assert.NotNull(settings.LoadProblem);
        Assert.False(settings.HasKey("A"));
        // The damaged content is kept unchanged beside the settings file, so nothing the user had
        // is lost when defaults take over.
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("unreadable"));
        settings.SetInt("A", 1);
        // Loading from a damaged file must not block later saves; the new value replaces the bad
        // content.
        Assert.True(settings.Save());
        Assert.Equal(1, StoredSettings.InDirectory(_directory, _log).GetInt("A"));
    }

    [Fact]
    public void Saving_replaces_the_file_through_a_temporary_file_and_leaves_none_behind()
    {
        var settings = StoredSettings.InDirectory(_directory, _log);
        settings.SetInt("A", 1);
        settings.Save();
        // The second save matters: it has to replace a file that already exists, not just create
        // one.
        settings.SetInt("A", 2);
        settings.Save();
        // An exact match on the directory listing, so a leftover temporary file would fail the
        // test.
        Assert.Equal(new[] { StoredSettings.FileName }, Directory.GetFiles(_directory).Select(Path.GetFileName));
        Assert.Equal(2, StoredSettings.InDirectory(_directory, _log).GetInt("A"));
    }

    [Fact]
    public void A_stale_temporary_file_from_an_interrupted_save_does_not_replace_the_settings()
    {
        var settings = StoredSettings.InDirectory(_directory, _log);
        settings.SetInt("A", 1);
        settings.Save();
        File.WriteAllText(FilePath + ".tmp", "{\"ints\":{\"A\":");   // a crash mid-write

        // Loading reads only the finished file, so the truncated text beside it neither wins nor
        // counts as damage.
        Assert.Equal(1, StoredSettings.InDirectory(_directory, _log).GetInt("A"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_keeps_the_changes_pending()
    {
        Directory.CreateDirectory(_directory);
        Directory.CreateDirectory(FilePath); // a folder where the file should go: the rename fails
        var settings = StoredSettings.InDirectory(_directory, _log);
        settings.SetInt("A", 1);
        // The failure comes back as false and a log entry rather than an exception, and the
        // unsaved flag stays set so that a later save can try again.
        Assert.False(settings.Save());
        Assert.True(settings.HasUnsavedChanges);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Numbers_are_written_culture_invariant()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German formatting writes 1.5 as "1,5", which would break the number in the file if
            // the current culture were used.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var settings = StoredSettings.InDirectory(_directory, _log);
            settings.SetFloat("F", 1.5f);
            settings.Save();
            Assert.Contains("1.5", File.ReadAllText(FilePath));
            Assert.Equal(1.5f, StoredSettings.InDirectory(_directory, _log).GetFloat("F"));
        }
        finally
        {
            // The thread may go on to run other tests, so its culture is put back even when an
            // assertion fails.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }
}

public class ProfileFolderTests
{
    /// <summary>
    /// Accepted names use ASCII letters, digits, hyphen and underscore. Separators, dots, spaces,
    /// accented letters and the empty name are refused, as is the last case, which has only
    /// permitted characters but is 36 long.
    /// </summary>
    [Theory]
    [InlineData("default", true)]
    [InlineData("p2", true)]
    [InlineData("Player_Two-3", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../other", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("with space", false)]
    [InlineData("/etc", false)]
    [InlineData("ünïcode", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789", false)]
    public void Only_plain_folder_names_are_profiles(string name, bool valid)
    {
        Assert.Equal(valid, ProfileFolder.IsValidName(name));
        var root = Path.Combine(Path.GetTempPath(), "profiles");
        // Resolve must agree with IsValidName: a valid name becomes a direct child of root, and an
        // invalid one throws instead of yielding a path that could lead elsewhere.
        if (valid)
            Assert.Equal(Path.Combine(root, name), ProfileFolder.Resolve(root, name));
        else
            Assert.Throws<ArgumentException>(() => ProfileFolder.Resolve(root, name));
    }
}
