using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace GameTemplate.Tests.Levels;

/// <summary>A main controller that starts the scene as the game's does: Init, then the level reload.</summary>
public class FlowMainController : MainController
{
    public LevelsController? levelsController;
    public bool isGameToo;

    protected override void StartFunc()
    {
        base.StartFunc();
        Init();
        levelsController!.ReloadLevelWithGameStates(isGameToo);
    }
}

/// <summary>
/// The scene "T": a main controller, a levels controller with its progress store and a recorder, both
/// listed for every raised state. Levels live under "Levels/Level" + n.
/// </summary>
public sealed class LevelScene
{
    public const string LevelsPath = "Levels/Level";

    public Journal journal = new();
    public FlowMainController main = null!;
    public LevelsController levels = null!;
    public LevelsController_Prefs prefs = null!;
    public RecordingController recorder = null!;

    public static void RegisterLevels(Runtime rt, int count, bool withLevelComponent = true)
    {
        for (int n = 1; n <= count; n++)
        {
            GameObject t = GameObject.CreateTemplate("Level" + n);
            if (withLevelComponent)
            {
                t.AddComponent<TestLevel>();
            }

            rt.Resources.Register(LevelsPath + n, t);
        }
    }

    /// <summary>Builds and loads the scene; its first frame (and so the reload) has not run yet.</summary>
    public static LevelScene Load(Runtime rt, Action<LevelScene>? configure = null, Action? extraObjects = null)
    {
        var scene = new LevelScene();
        rt.Scenes.Register("T", _ =>
        {
            scene.main = TestScene.CreateMain<FlowMainController>();
            scene.main.gameObject.AddComponent<JournalHolder>().journal = scene.journal;
            var levelsObject = new GameObject("LevelsController");
            scene.prefs = levelsObject.AddComponent<LevelsController_Prefs>();
            scene.levels = levelsObject.AddComponent<LevelsController>();
            scene.levels.levelsPath = LevelsPath;
            scene.levels.countLevels = 5;
            scene.recorder = TestScene.AddRecorder("R", scene.journal);
            scene.main.levelsController = scene.levels;
            scene.main.controllersObjects.AddRange([levelsObject, scene.recorder.gameObject]);
            foreach (GameStateEnum s in TestScene.RaisedStates)
            {
                scene.main.listsByState.Add(TestScene.List(s, scene.recorder, scene.levels));
            }

            extraObjects?.Invoke();
            configure?.Invoke(scene);
        });
        rt.Scenes.LoadScene("T");
        return scene;
    }

    /// <summary>The recorder's lines and the levels' Init lines, without the controllers' Init lines.</summary>
    public List<string> States() => journal.lines.Where(l => !l.EndsWith(".Init", StringComparison.Ordinal)).ToList();
}
