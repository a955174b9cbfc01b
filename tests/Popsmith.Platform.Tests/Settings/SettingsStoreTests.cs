/*
 * Checks that player settings survive a save and a load, and that a damaged record loses only the
 * fields that cannot be read. Every test gets its own in-memory store and a log sink, added in the
 * constructor and removed in Dispose, so that silence can be asserted as well as a warning.
 */
using Popsmith.Platform.Services;
using Popsmith.Platform.Settings;
using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly CapturingLogSink _log = new();
    private readonly KeyValueStore _store = KeyValueStore.InMemory();

    public SettingsStoreTests() => Log.AddSink(_log);

    public void Dispose()
    {
        // Log is shared by the process, so a sink left behind would go on collecting entries from
        // later tests.
        Log.RemoveSink(_log);
        _store.Dispose();
    }

    [Fact]
    public void Settings_saved_are_the_settings_read()
    {
        var settings = new PlayerSettings { SoundOn = false, Volume = 0.4f, HapticsOn = false, Fullscreen = true, WindowWidth = 800, WindowHeight = 600, WindowX = -1200, WindowY = 40 };

        SettingsStore.Save(_store, settings);

        Assert.Equal(settings, SettingsStore.Load(_store));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// A null warning means the log must stay empty. Numbers out of range are corrected silently:
    /// Volume 7 loads as 1 and WindowWidth -3 as 0. A null field silently takes its default too,
    /// while a value of the wrong type is reported.
    /// </summary>
    public static TheoryData<string, PlayerSettings, string?> Stored => new()
    {
        { "{}", new PlayerSettings(), null },
        { "not json", new PlayerSettings(), "Settings: the stored record is not JSON" },
        { "[1,2]", new PlayerSettings(), "Settings: the stored record is not a JSON object; the defaults are used." },
        { "{\"Volume\":\"loud\",\"SoundOn\":false}", new PlayerSettings { SoundOn = false }, "Settings: field 'Volume' holds \"loud\", not a number; it takes its default 1." },
        { "{\"SoundOn\":1,\"Volume\":0.5}", new PlayerSettings { Volume = 0.5f }, "Settings: field 'SoundOn' holds 1, not a true or false; it takes its default true." },
        { "{\"Volume\":7,\"WindowWidth\":-3}", new PlayerSettings { Volume = 1f }, null },
        { "{\"WindowWidth\":1.5,\"Fullscreen\":true}", new PlayerSettings { Fullscreen = true }, "Settings: field 'WindowWidth' holds 1.5, not a number; it takes its default 0." },
        { "{\"WindowX\":null,\"HapticsOn\":false}", new PlayerSettings { HapticsOn = false }, null },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_damaged_record_keeps_every_field_it_can_and_names_the_ones_it_cannot(string stored, PlayerSettings expected, string? warning)
    {
        _store.SetString(SettingsStore.Key, stored);

        Assert.Equal(expected, SettingsStore.Load(_store));
        if (warning is null)
        {
            Assert.Empty(_log.Entries);
        }
        else
        {
            // Single also fails when one bad field is reported twice.
            var entry = Assert.Single(_log.Entries);
            Assert.Equal(LogLevel.Warning, entry.Level);
            // Only the start is compared, so a message may go on with detail that the row leaves
            // out.
            Assert.StartsWith(warning, entry.Message, StringComparison.Ordinal);
        }
    }
}
