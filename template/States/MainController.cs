using Korvel.Engine.Objects;

namespace Korvel.GameTemplate;

/// <summary>
/// The hub of a game scene: initialises the controllers once and, on every state change, calls the
/// controllers that <see cref="listsByState"/> names for that state, synchronously and in order.
/// Needs a <see cref="GameState"/> on the same object.
/// </summary>
public class MainController : Behaviour
{
    /// <summary>The state holder on this object, found by <see cref="Init"/>; null before it.</summary>
    public GameState gameState = null!;

    /// <summary>The objects carrying the controllers to initialise, in order; null entries and objects without a controller are skipped.</summary>
    public List<GameObject?> controllersObjects = new();

    private List<IController> controllers = new();

    /// <summary>For each raised state, which controllers hear of it; only the first list of a state is used.</summary>
    public List<ListOfControllers> listsByState = new();

    private Action<GameStateEnum, List<object>>? __onGameStateChanged;

    /// <summary>
    /// Finds the state holder, subscribes the dispatcher to it (once, however often this runs) and
    /// calls <see cref="IController.Init"/> on every controller of <see cref="controllersObjects"/>.
    /// Raises no state change.
    /// </summary>
    public virtual void Init()
    {
        gameState = GetComponent<GameState>()
            ?? throw new InvalidOperationException(
                nameof(MainController) + " on '" + gameObject.GetPath() + "' needs a " + nameof(GameState) + " on the same object.");
        __onGameStateChanged ??= GameStateChanged;
        gameState.OnGameStateChanged.Unsubscribe(__onGameStateChanged);
        gameState.OnGameStateChanged.Subscribe(__onGameStateChanged);

        controllers = new List<IController>(controllersObjects.Count);
        for (int i = 0; i < controllersObjects.Count; i++)
        {
            GameObject? go = controllersObjects[i];
            if (go.Exists() && go.GetComponent<IController>() is { } controller)
            {
                controllers.Add(controller);
            }
        }

        for (int i = 0; i < controllers.Count; i++)
        {
            controllers[i].Init(this);
        }
    }

    /// <summary>
    /// The dispatcher: calls the controllers of the first list for <paramref name="state"/> in order.
    /// Re-entrant: a state set by a controller is dispatched in full before the rest of this list hears
    /// of the older state. Throws when no list answers to the state.
    /// </summary>
    protected virtual void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
        ListOfControllers? list = null;
        for (int i = 0; i < listsByState.Count; i++)
        {
            ListOfControllers? candidate = listsByState[i];
            if (candidate is not null && candidate.gameState == state)
            {
                list = candidate;
                break;
            }
        }

        if (list is null)
        {
            throw new InvalidOperationException(
                "No controller list for the state " + state.ToString() + " in " + nameof(listsByState) + " of '" + gameObject.GetPath() + "'.");
        }

        List<IController> targets = list.controllers;
        for (int i = 0; i < targets.Count; i++)
        {
            targets[i].GameStateChanged(state, parameters);
        }
    }

    /// <summary>The current state.</summary>
    public virtual GameStateEnum GetGameState() => RequireGameState().state;

    /// <summary>
    /// Changes the state and dispatches it before returning; null parameters count as an empty list.
    /// An error of the dispatch (no list for the state, a failing controller) reaches the caller after
    /// the state has changed.
    /// </summary>
    public virtual void SetGameState(GameStateEnum state, List<object>? parameters = null)
        => RequireGameState().SetGameState(state, parameters ?? new List<object>());

    /// <summary>Forwards to <see cref="AwakeFunc"/>.</summary>
    protected override void Awake() => AwakeFunc();

    /// <summary>Forwards to <see cref="StartFunc"/>.</summary>
    protected override void Start() => StartFunc();

    /// <summary>Forwards to <see cref="UpdateFunc"/>.</summary>
    protected override void Update() => UpdateFunc();

    /// <summary>Forwards to <see cref="LateUpdateFunc"/>.</summary>
    protected override void LateUpdate() => LateUpdateFunc();

    /// <summary>When the component is first active; does nothing here.</summary>
    protected virtual void AwakeFunc()
    {
    }

    /// <summary>Before the first frame; does nothing here (the game's controller runs Init and loads the level).</summary>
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

    private GameState RequireGameState() => gameState
        ?? throw new InvalidOperationException(nameof(MainController) + " on '" + gameObject.GetPath() + "': " + nameof(Init) + " has not run.");
}
