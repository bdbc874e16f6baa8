namespace Korvel.Engine.Rendering;

/// <summary>
/// A runtime's enabled cameras, renderers and 3D labels, kept as they enable and disable so that the
/// program draws without walking the scene. Get it with <c>runtime.GetSystem&lt;RenderRegistry&gt;()</c>.
/// The lists are live: read them between frames, never keep them across a scene change.
/// </summary>
public sealed class RenderRegistry : IEngineSystem
{
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<TextMesh3D> texts = new();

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

    internal void Add(Renderer renderer) => AddUnordered(renderers, renderer, ref renderer.registrySlot);

    internal void Remove(Renderer renderer) => RemoveUnordered(renderers, ref renderer.registrySlot, static (r, s) => r.registrySlot = s);

    internal void Add(TextMesh3D text) => AddUnordered(texts, text, ref text.registrySlot);

    internal void Remove(TextMesh3D text) => RemoveUnordered(texts, ref text.registrySlot, static (t, s) => t.registrySlot = s);

    private static void AddUnordered<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0)
        {
            return;
        }

        slot = list.Count;
        list.Add(item);
    }

    private static void RemoveUnordered<T>(List<T> list, ref int slot, Action<T, int> setSlot)
    {
        int index = slot;
        if (index < 0)
        {
            return;
        }

        int last = list.Count - 1;
        if (index != last)
        {
            T moved = list[last];
            list[index] = moved;
            setSlot(moved, index);
        }

        list.RemoveAt(last);
        slot = -1;
    }
}
