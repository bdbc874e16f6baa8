/*
 * Checks how settings pass through a preference file in a temporary folder, and the rules that key
 * bindings keep. The file tests go through GameSettingsFile and a FilePreferenceStore, and compare
 * what Load returns with the values saved or with the defaults of a new GameSettings. xUnit builds
 * the class anew for each test case, so no case sees another's folder.
 */
using Korvel.Engine;
using Korvel.Engine.Input;
using Korvel.Engine.Prefs;
using Korvel.Pelmora.Settings;

namespace Pelmora.Tests.Settings;

public sealed class GameSettingsFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Runtime runtime = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose()
    {
        runtime.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Makes a new store at each call, so a Load after a Save has to read what reached the disk and
    /// not what the saving store held in memory.
    /// </summary>
    private FilePreferenceStore Store() => new(folder.Path, GameSettingsFile.FileName);

    [Fact]
    public void Settings_saved_by_one_run_are_read_by_the_next()
    {
        var saved = new GameSettings
        {
            masterVolume = 0.4f,
            effectsVolume = 0.3f,
            musicVolume = 0f,
            muted = true,
            fullscreen = true,
            windowWidth = 1600,
            windowHeight = 900,
            vsync = false,
            frameCap = 0,
            antiAliasing = 4,
            uiScale = 1.25f,
            colourBlindPalette = true,
            cameraShake = false,
        };
        saved.keys.Bind(KeyAction.Toss, Key.F);
        saved.keys.Bind(KeyAction.Up, Key.I);
        GameSettingsFile.Save(saved, Store());

        GameSettings read = GameSettingsFile.Load(Store());

        Assert.Equal(
            (0.4f, 0.3f, 0f, true, true, 1600, 900, false, 0, 4, 1.25f, true, false),
            (read.masterVolume, read.effectsVolume, read.musicVolume, read.muted, read.fullscreen, read.windowWidth, read.windowHeight, read.vsync, read.frameCap, read.antiAliasing, read.uiScale, read.colourBlindPalette, read.cameraShake));
        Assert.Equal(Key.F, read.keys[KeyAction.Toss]);
        Assert.Equal(Key.I, read.keys[KeyAction.Up]);
        Assert.Equal(Key.S, read.keys[KeyAction.Down]);
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_defaults_are_used()
    {
        string path = folder.Write(GameSettingsFile.FileName, "{ \"version\": 1, \"entries\": { \"uiScale\": ");

        GameSettings read = GameSettingsFile.Load(Store());

        Assert.Equal(new GameSettings().uiScale, read.uiScale);
        Assert.Equal(Key.W, read.keys[KeyAction.Up]);
        // The file must be gone from its own path yet present once under the .corrupt- name, so it
        // is set aside rather than deleted.
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(folder.Path, GameSettingsFile.FileName + ".corrupt-*"));
    }

    [Theory]
    [InlineData("masterVolume", 3f)]
    [InlineData("uiScale", 9f)]
    [InlineData("uiScale", float.NaN)]
    [InlineData("frameCap", 75)]
    [InlineData("antiAliasing", 8)]
    [InlineData("windowWidth", 10)]
    [InlineData("vsync", 7)]
    [InlineData("keyToss", "Escape")]
    [InlineData("keyToss", "Nonsense")]
    public void A_value_out_of_its_range_falls_back_to_its_default(string key, object value)
    {
        FilePreferenceStore store = Store();
        // The boxed type of the test data picks the setter: 3f is stored as a float, 75 as an int
        // and Escape as a string.
        switch (value)
        {
            case float f:
                store.SetFloat(key, f);
                break;
            case int i:
                store.SetInt(key, i);
                break;
            default:
                store.SetString(key, (string)value);
                break;
        }

        GameSettings read = GameSettingsFile.Load(store);
        var d = new GameSettings();

        // Every setting the cases touch is compared, so one bad entry must not disturb the others
        // either.
        Assert.Equal(
            (d.masterVolume, d.uiScale, d.frameCap, d.antiAliasing, d.windowWidth, d.vsync, d.keys[KeyAction.Toss]),
            (read.masterVolume, read.uiScale, read.frameCap, read.antiAliasing, read.windowWidth, read.vsync, read.keys[KeyAction.Toss]));
    }

    [Fact]
    public void Binding_a_key_taken_by_another_action_swaps_the_two_and_reserved_keys_are_refused()
    {
        var keys = new KeyBindings();

        // Up held W and Down held S; Up takes S, so Down gets W and neither action is left without
        // a key.
        Assert.True(keys.Bind(KeyAction.Up, Key.S));
        Assert.Equal((Key.S, Key.W), (keys[KeyAction.Up], keys[KeyAction.Down]));

        // A refused Bind returns false and changes nothing, so Toss is still on Space afterwards.
        Assert.False(keys.Bind(KeyAction.Toss, Key.Escape));
        Assert.False(keys.Bind(KeyAction.Pause, Key.F11));
        Assert.False(keys.Bind(KeyAction.Toss, Key.Up));
        Assert.Equal(Key.Space, keys[KeyAction.Toss]);

        keys.ResetToDefaults();
        Assert.Equal((Key.W, Key.S), (keys[KeyAction.Up], keys[KeyAction.Down]));
    }
}
