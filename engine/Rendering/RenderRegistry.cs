using Korvel.Engine.Collections;

namespace Korvel.Engine.Rendering;

/// <summary>
/// A runtime's enabled cameras, renderers and 3D labels, kept as they enable and disable so that the
/// program draws without walking the scene. Get it with <c>runtime.GetSystem&lt;RenderRegistry&gt;()</c>.
/// The lists are live: read them between frames, never keep them across a scene change.
/// </summary>
public sealed class RenderRegistry : IEngineSystem
{
    private readonly List<Camera> cameras = new();
    private readonly IndexedSet<Renderer> renderers = new();
    private readonly IndexedSet<TextMesh3D> texts = new();

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The enabled mesh and skinned mesh renderers, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>The enabled 3D labels, in no particular order.</summary>
    public IReadOnlyList<TextMesh3D> Texts => texts;

    /// <summary>The current runtime's registry, or null when no runtime is running.</summary>
    public static RenderRegistry? Current => Runtime.Current?.GetSystem<RenderRegistry>();

    internal void Add(Camera camera) => cameras.Add(camera);

    // Camera order is part of Camera.main's answer, so cameras are removed in place.
    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(Renderer renderer) => renderers.Add(renderer);

    internal void Remove(Renderer renderer) => renderers.Remove(renderer);

    internal void Add(TextMesh3D text) => texts.Add(text);

    internal void Remove(TextMesh3D text) => texts.Remove(text);
}
