/*
 * Follows values from the static preference API through the runtime's store into the file, which
 * is written when a frame is advanced and not by the setters.
 */
using Korvel.Engine;
using Korvel.Engine.Prefs;
using PrefsApi = Korvel.Engine.Prefs.Prefs;

namespace Engine.Tests.Prefs;

public sealed class PrefsFacadeTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Values_set_through_the_facade_reach_the_file_at_the_end_of_the_frame()
    {
        using (var rt = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false, Prefs = new FilePreferenceStore(dir.Path) }))
        {
            PrefsApi.SetInt("level", 4);
            PrefsApi.SetString("name", "Pip");
            Assert.False(File.Exists(dir.File("prefs.json")));

            rt.AdvanceFrames(1);

            // Checked while the runtime is still alive, so the save is due to the frame and not to
            // disposal.
            Assert.False(rt.Prefs.IsDirty);
            Assert.Equal(4, PrefsApi.GetInt("level"));
        }

        var reopened = new FilePreferenceStore(dir.Path);
        Assert.Equal(4, reopened.GetInt("level"));
        Assert.Equal("Pip", reopened.GetString("name"));
    }
}
