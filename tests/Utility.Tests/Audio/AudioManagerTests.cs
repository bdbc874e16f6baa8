/*
 * Checks how AudioManager hands out one AudioSource per resource path and parents it under a
 * folder object found by name. Each test gets its own runtime, registers a template in that
 * runtime's resources, asks for the path and then looks at the scene. The manager is reached
 * statically, so what it remembers has to cope with destroyed sources and with a runtime that has
 * been replaced.
 */
using Korvel.Engine;
using Korvel.Engine.Audio;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Utility.Tests.Audio;

/// <summary>
/// Test classes in the same xUnit collection don't run in parallel with each other, which matters
/// for static calls.
/// </summary>
[Collection(nameof(AudioManager))]
public sealed class AudioManagerTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    private string RegisterSound(string path)
    {
        GameObject template = GameObject.CreateTemplate("pop");
        AudioSource source = template.AddComponent<AudioSource>();
        source.clip = new AudioClip("pop");
        // Off, so that a playing source could only mean the request itself had started it.
        source.playOnAwake = false;
        rt.Resources.Register(path, template);
        return path;
    }

    /// <summary>
    /// Searches by transform name, so a second folder created by mistake would be counted too.
    /// </summary>
    private static List<GameObject> Folders() =>
        EngineObject.FindObjectsOfType<Transform>().Where(t => t.name == AudioManager.FolderName).Select(t => t.gameObject).ToList();

    [Fact]
    public void The_first_request_instantiates_the_sound_under_the_folder_and_later_ones_get_the_same_source()
    {
        string path = RegisterSound("Sounds/Pop");
        AudioSource? first = AudioManager.GetAudioSource(path);
        AudioSource? second = AudioManager.GetAudioSource(path);

        Assert.NotNull(first);
        Assert.Same(first, second);
        GameObject folder = Assert.Single(Folders());
        Assert.Equal(1, folder.transform.childCount);
        Assert.Same(folder.transform, first.transform.parent);
        Assert.False(first.isPlaying);
    }

    [Fact]
    public void A_path_without_a_resource_gives_nothing_each_time_and_creates_no_folder()
    {
        Assert.Null(AudioManager.GetAudioSource("Sounds/Missing"));
        Assert.Null(AudioManager.GetAudioSource("Sounds/Missing"));
        Assert.Empty(Folders());
    }

    [Fact]
    public void A_destroyed_source_is_replaced_and_an_existing_folder_is_reused()
    {
        var existing = new GameObject(AudioManager.FolderName);
        string path = RegisterSound("Sounds/Hit");
        AudioSource first = AudioManager.GetAudioSource(path)!;
        Assert.Same(existing.transform, first.transform.parent);

        EngineObject.Destroy(first.gameObject);
        // The frame lets the destruction take effect before the path is asked for again.
        rt.AdvanceFrames(1);
        AudioSource second = AudioManager.GetAudioSource(path)!;

        Assert.NotSame(first, second);
        Assert.True(second.Exists());
        Assert.Same(existing.transform, second.transform.parent);
    }

    [Fact]
    public void A_runtime_started_after_another_gets_fresh_sources_and_folder()
    {
        string path = RegisterSound("Sounds/Pop");
        AudioSource old = AudioManager.GetAudioSource(path)!;
        // The class's Dispose calls this again after the test, so disposing a runtime twice must
        // be harmless.
        rt.Dispose();

        using var next = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false });
        GameObject template = GameObject.CreateTemplate("pop");
        template.AddComponent<AudioSource>().playOnAwake = false;
        // Resources belong to a runtime, so the path has to be registered again here.
        next.Resources.Register(path, template);
        AudioSource fresh = AudioManager.GetAudioSource(path)!;

        Assert.NotSame(old, fresh);
        Assert.True(fresh.Exists());
        Assert.Single(Folders());
    }
}
