using Korvel.Engine.Objects;
using Korvel.Engine.Resources;

namespace Korvel.Utility;

/// <summary>Loads resources by path from the current runtime's resources; every load answers null when there is none.</summary>
public static class ResourcesLoader
{
    /// <summary>The resource of type T stored under <paramref name="path"/>, or null. Needs a current runtime.</summary>
    public static T? Load<T>(string path)
        where T : class => ResourceStore.Load<T>(path);

    /// <summary>The sprite under <paramref name="path"/>, or null.</summary>
    public static Sprite? LoadSprite(string path) => Load<Sprite>(path);

    /// <summary>The material under <paramref name="path"/>, or null.</summary>
    public static Korvel.Engine.Rendering.Material? LoadMaterial(string path) => Load<Korvel.Engine.Rendering.Material>(path);

    /// <summary>The object template under <paramref name="path"/>, or null; copy it with Instantiate to use it.</summary>
    public static GameObject? LoadSceneObject(string path) => Load<GameObject>(path);
}
