using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace GameTemplate.Tests;

/// <summary>An ordered record of what the test doubles saw; shared (not copied) by object copies.</summary>
public sealed class Journal
{
    public List<string> lines = new();

    public void Add(string line) => lines.Add(line);
}

/// <summary>A controller that writes "label.Init" and "label:State[params]" to a journal.</summary>
public class RecordingController : Behaviour, IController
{
    public Journal journal = new();
    public string label = "";
    public int initCount;
    public MainController? initWith;

    /// <summary>Called after the state is written, so a test can set states from inside a dispatch.</summary>
    public Action<GameStateEnum>? onState;

    public void Init(MainController mainController)
    {
        initCount++;
        initWith = mainController;
        journal.Add(label + ".Init");
    }

    public void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
        journal.Add(parameters.Count == 0 ? label + ":" + state : label + ":" + state + "[" + string.Join(",", parameters) + "]");
        onState?.Invoke(state);
    }
}

/// <summary>A level that writes its Init to the journal found beside the main controller.</summary>
public class TestLevel : Level
{
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        mainController.GetComponent<JournalHolder>()?.journal.Add("Init " + name);
    }
}

/// <summary>Carries the scene's journal on the main controller's object.</summary>
public class JournalHolder : Behaviour
{
    public Journal journal = new();
}

public static class TestScene
{
    /// <summary>A main object with a state holder and a main controller (of type T).</summary>
    public static T CreateMain<T>(string name = "Main")
        where T : MainController, new()
    {
        var go = new GameObject(name);
        go.AddComponent<GameState>();
        return go.AddComponent<T>();
    }

    public static RecordingController AddRecorder(string label, Journal journal, Transform? parent = null)
    {
        var r = GameObject.Create(label, parent).AddComponent<RecordingController>();
        r.label = label;
        r.journal = journal;
        return r;
    }

    public static ListOfControllers List(GameStateEnum state, params Component[] controllers)
    {
        var list = new ListOfControllers(state);
        foreach (Component c in controllers)
        {
            list.controllersObjects.Add(c.gameObject);
        }

        return list;
    }

    /// <summary>The eight raised states, in the order a level runs through them.</summary>
    public static readonly GameStateEnum[] RaisedStates =
    [
        GameStateEnum.BeginUnloadingLevel, GameStateEnum.EndUnloadingLevel, GameStateEnum.BeginLoadLevel,
        GameStateEnum.LevelLoaded, GameStateEnum.LevelInitialized, GameStateEnum.Start, GameStateEnum.Game,
        GameStateEnum.GameOver,
    ];
}
