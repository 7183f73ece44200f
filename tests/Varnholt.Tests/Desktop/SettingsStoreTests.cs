/*
 * Exercises the settings store on real files in a temporary folder. xUnit builds a new instance
 * for each test case, so the constructor and Dispose bracket every case and no file or log entry
 * carries over. The tests save or hand-write a settings file, load it through the store, then
 * check the returned settings, the log and what is left on disk, including the copy at
 * BadFilePath. Where a second store with a new log is made, it plays the part of the next start.
 */
using System.Text;
using Varnholt.Desktop.Settings;
using Varnholt.Engine;

using Varnholt.Tests.Support;

namespace Varnholt.Tests.Desktop;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The GUID keeps the folders of cases and parallel runs apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "varnholt-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly SettingsStore _store;

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(_folder);
        _store = new SettingsStore(_folder, _log);
    }

    public void Dispose()
    {
        // Deletes recursively, since cases leave files, a pipe or a subfolder behind.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, true);
    }

    [Fact]
    public void SavedSettings_LoadBackEqual_ThroughAnAtomicReplace()
    {
        var custom = new DesktopSettings
        {
            MasterVolume = 0.35f, EffectsVolume = 0.6f, Mute = true, Fullscreen = true, Vsync = false, FrameRateCap = 144,
            ScreenShake = false, DamageNumbers = false, UiScale = 1.25f, WindowWidth = 1600, WindowHeight = 900, WindowX = -1200, WindowY = 40,
            SmoothEdges = false, ColourBlindPalette = true,
        };
        // The first save creates the file, so that the second has to replace an existing one.
        Assert.True(_store.Save(DesktopSettings.Default));
        Assert.True(_store.Save(custom));

        // The negative WindowX must survive: -1200 is a valid position, unlike the 900000 that is
        // dropped when out of range.
        Assert.Equal(custom, _store.Load());
        // A temporary file left over from the replace would show up here as a second name.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Equal(0, _log.Recent.Count);
        string json = File.ReadAllText(_store.FilePath);
        Assert.Contains("\"masterVolume\": 0.35", json);
        Assert.Contains("\"windowX\": -1200", json);
    }

    [Fact]
    public void AMissingFile_GivesTheDefaults_Quietly()
    {
        Assert.Equal(DesktopSettings.Default, _store.Load());
        Assert.Equal(0, _log.Recent.Count);
        // Loading must not write the defaults out when there was nothing to read.
        Assert.False(File.Exists(_store.FilePath));
    }

    /// <summary>
    /// Broken syntax, valid JSON that is not an object, a value of the wrong type, a fraction or a
    /// number above 2147483647 where an int is needed, and text after the closing brace. One such
    /// field costs the whole file, whereas a number that is merely out of range is clamped and the
    /// rest kept.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"mute\": \"yes\"}")]
    [InlineData("{\"windowWidth\": 1280.5}")]
    [InlineData("{\"frameRateCap\": 99999999999}")]
    [InlineData("{\"uiScale\": 1} trailing")]
    public void AMalformedFile_IsLoggedKeptAside_AndReplacedByTheDefaults(string content)
    {
        File.WriteAllText(_store.FilePath, content);

        Assert.Equal(DesktopSettings.Default, _store.Load());

        Assert.True(LogText.Has(_log, "settings.json", LogLevel.Error), LogText.All(_log));
        Assert.True(LogText.Has(_log, "settings.json.bad"), LogText.All(_log));
        // The rejected text must survive unchanged, so that a hand edit can be recovered from the
        // copy.
        Assert.Equal(content, File.ReadAllText(_store.BadFilePath));
        // The replacement is a good file: the next start is clean.
        var again = new Log();
        Assert.Equal(DesktopSettings.Default, new SettingsStore(_folder, again).Load());
        Assert.Equal(0, again.Recent.Count);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("pipe")]
    [InlineData("folder")]
    public void A_settings_entry_that_is_not_a_readable_file_gives_the_defaults_and_is_left_as_it_is(string kind)
    {
        // The pipe case needs a Unix system; elsewhere all three cases return here and count as
        // passed.
        if (!OperatingSystem.IsLinux())
            return;
        switch (kind)
        {
            case "empty": File.WriteAllText(_store.FilePath, ""); break;
            case "folder": Directory.CreateDirectory(_store.FilePath); break;
            default: OddFiles.MakePipe(_store.FilePath); break;
        }
        // Opening a pipe for reading can wait for a writer that does not come, so the load is run
        // through Within.
        Assert.Equal(DesktopSettings.Default, OddFiles.Within(_store.Load, "reading the settings"));
        // Saving is refused too, although the folder can be written to, because a save would
        // replace the odd entry.
        Assert.False(_store.Save(DesktopSettings.Default with { Mute = true }));

        Assert.True(LogText.Has(_log, "settings.json", LogLevel.Warning), LogText.All(_log));
        Assert.False(File.Exists(_store.BadFilePath));
        // A pipe reports a length of 0 just as the empty file does, so one check serves both.
        Assert.True(kind == "folder" ? Directory.Exists(_store.FilePath) : new FileInfo(_store.FilePath).Length == 0);
    }

    /// <summary>
    /// JSON field and raw value, then the property and what it must become. Most go to the nearer
    /// limit: a volume of 3 becomes 1 and -0.5 becomes 0. A frame cap of -5 becomes 0, although 5
    /// is raised to the minimum, and a far-off window position becomes null.
    /// </summary>
    [Theory]
    [InlineData("masterVolume", "3", "MasterVolume", 1f)]
    [InlineData("effectsVolume", "-0.5", "EffectsVolume", 0f)]
    [InlineData("musicVolume", "7", "MusicVolume", 1f)]
    [InlineData("gameSpeed", "10", "GameSpeed", DesktopSettings.MaxGameSpeed)]
    [InlineData("gameSpeed", "0", "GameSpeed", DesktopSettings.MinGameSpeed)]
    [InlineData("uiScale", "10", "UiScale", DesktopSettings.MaxUiScale)]
    [InlineData("uiScale", "0.01", "UiScale", DesktopSettings.MinUiScale)]
    [InlineData("frameRateCap", "-5", "FrameRateCap", 0)]
    [InlineData("frameRateCap", "5", "FrameRateCap", DesktopSettings.MinFrameRateCap)]
    [InlineData("frameRateCap", "100000", "FrameRateCap", DesktopSettings.MaxFrameRateCap)]
    [InlineData("windowWidth", "10", "WindowWidth", DesktopSettings.MinWindowWidth)]
    [InlineData("windowHeight", "-720", "WindowHeight", DesktopSettings.MinWindowHeight)]
    [InlineData("windowX", "900000", "WindowX", null)]
    public void AnOutOfRangeValue_IsClamped_AndTheRestOfTheFileIsKept(string field, string value, string property, object? expected)
    {
        // When the field under test is uiScale or windowWidth it stands twice in the object and
        // the later value has to win, which is why the checks for 1.5 and 1000 below are
        // conditional.
        File.WriteAllText(_store.FilePath, $"{{ \"mute\": true, \"uiScale\": 1.5, \"windowWidth\": 1000, \"{field}\": {value} }}");

        var loaded = _store.Load();

        // Reflection lets one theory cover float, int and nullable properties; an empty nullable
        // is boxed as null and so matches the expected null.
        var actual = typeof(DesktopSettings).GetProperty(property)!.GetValue(loaded);
        Assert.Equal(expected, actual);
        Assert.True(loaded.Mute);
        if (field != "uiScale")
            Assert.Equal(1.5f, loaded.UiScale);
        if (field != "windowWidth")
            Assert.Equal(1000, loaded.WindowWidth);
        Assert.True(LogText.Has(_log, field), LogText.All(_log));
        Assert.True(File.Exists(_store.BadFilePath));
        // A fresh store must read the same values, so clamping settles after one load.
        Assert.Equal(loaded, new SettingsStore(_folder, new Log()).Load());
    }

    [Fact]
    public void AHandEditedFile_WithCommentsTrailingCommasOtherCaseAndUnknownFields_IsAccepted()
    {
        // The encoding puts a byte order mark in front, as some editors do, and the loader has to
        // accept that as well.
        File.WriteAllText(_store.FilePath, "{\n  // quieter at night\n  \"MasterVolume\": 0.2,\n  \"fullscreen\": true,\n  \"colourTheme\": \"dark\",\n}",
            new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var loaded = _store.Load();

        Assert.Equal(DesktopSettings.Default with { MasterVolume = 0.2f, Fullscreen = true }, loaded);
        Assert.True(_log.Recent.Count == 0, LogText.All(_log));
        Assert.False(File.Exists(_store.BadFilePath));
    }

    [Fact]
    public void Saving_WhereTheFolderCannotBeMade_IsLoggedAndReturnsFalse()
    {
        // A file cannot contain a folder, so creating inner fails even for an account that ignores
        // permissions.
        string blocker = Path.Combine(_folder, "file-not-folder");
        File.WriteAllText(blocker, "x");
        var store = new SettingsStore(Path.Combine(blocker, "inner"), _log);

        Assert.False(store.Save(DesktopSettings.Default));
        Assert.True(LogText.Has(_log, "could not be saved", LogLevel.Warning));
    }
}
