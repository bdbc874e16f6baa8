using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>Asks the <see cref="SceneLoader"/> to load a scene before its first frame.</summary>
public class LoadSceneOnStart : Behaviour
{
    /// <summary>The scene to load.</summary>
    public string levelName = "";

    /// <summary>Add the scene to the loaded ones instead of replacing them.</summary>
    public bool isAdditive;

    /// <inheritdoc />
    protected override void Start() => StartFunc();

    /// <summary>Before the first frame: <c>SceneLoader.LoadScene(levelName, isAdditive)</c>.</summary>
    protected virtual void StartFunc() => SceneLoader.LoadScene(levelName, isAdditive);
}
