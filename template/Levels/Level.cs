using Korvel.Engine.Objects;

namespace Korvel.GameTemplate;

/// <summary>The root component of every level template; the game's levels derive from it.</summary>
public class Level : Behaviour
{
    private MainController? mainController;

    /// <summary>Called once per loaded level, between the LevelLoaded and LevelInitialized states; stores the main controller.</summary>
    public virtual void Init(MainController mainController) => this.mainController = mainController;

    /// <summary>Forwards to <see cref="AwakeFunc"/>.</summary>
    protected override void Awake() => AwakeFunc();

    /// <summary>Forwards to <see cref="StartFunc"/>.</summary>
    protected override void Start() => StartFunc();

    /// <summary>Forwards to <see cref="UpdateFunc"/>.</summary>
    protected override void Update() => UpdateFunc();

    /// <summary>Forwards to <see cref="LateUpdateFunc"/>.</summary>
    protected override void LateUpdate() => LateUpdateFunc();

    /// <summary>When the level's object is first active; does nothing here.</summary>
    protected virtual void AwakeFunc()
    {
    }

    /// <summary>Before the level's first frame; does nothing here.</summary>
    protected virtual void StartFunc()
    {
    }

    /// <summary>Every frame; does nothing here.</summary>
    protected virtual void UpdateFunc()
    {
    }

    /// <summary>Every frame after all updates; does nothing here.</summary>
    protected virtual void LateUpdateFunc()
    {
    }
}
