/*
 * Checks how LevelsController picks, loads and replaces levels, and how it stores progress in the
 * preferences. LevelScene.Load builds the scene but runs no frame, so a test can change settings
 * or add objects first; the first AdvanceFrames then starts the reload through the main
 * controller. The reload raises the loading states one after another, and the scene's recorder
 * writes them to the journal. Later reloads and LevelCompleted are called directly on the
 * controller.
 */
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace GameTemplate.Tests.Levels;

public sealed class LevelsControllerTests : IDisposable
{
    /// <summary>
    /// Prefix of the preference keys under the default settings, so that tests can read and seed
    /// the store without going through the controller.
    /// </summary>
    private const string Key = "GameName!!!_LevelsController_";
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scene_start_on_a_fresh_install_runs_the_loading_states_and_plays_level_1(bool isGameToo)
    {
        LevelScene.RegisterLevels(rt, 5);
        LevelScene scene = LevelScene.Load(rt, s => s.main.isGameToo = isGameToo);
        // Loading the scene raises no state by itself; the reload waits for the first frame.
        Assert.Empty(scene.journal.lines);

        rt.AdvanceFrames(1);

        var expected = new List<string>
        {
            "R:BeginUnloadingLevel", "R:EndUnloadingLevel", "R:BeginLoadLevel", "R:LevelLoaded[Level1]",
            "Init Level1", "R:LevelInitialized[Level1]", "R:Start",
        };
        if (isGameToo)
        {
            expected.Add("R:Game");
        }

        Assert.Equal(expected, scene.States());
        Assert.Equal(isGameToo ? GameStateEnum.Game : GameStateEnum.Start, scene.main.GetGameState());
        Level level = scene.levels.level!;
        Assert.Equal("Level1", level.name);
        Assert.False(level.gameObject.IsTemplate);
        // The level is a copy of the template and stays inactive while the state is Start. It is
        // active once Game has been raised.
        Assert.Equal(isGameToo, level.gameObject.activeSelf);
        // The fallback of -9 tells a missing key apart from a stored level number.
        Assert.Equal(1, rt.Prefs.GetInt(Key + "currentLevel", -9));
        Assert.Equal(1, rt.Prefs.GetInt(Key + "loadedLevel", -9));
        Assert.False(rt.Prefs.HasKey(Key + "lastPassedLevel"));
    }

    /// <summary>
    /// The current level is the last passed plus one, and the loaded one is capped at the count of
    /// 5: last passed 9 gives current 10 but loads Level5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Level1")]
    [InlineData(2, 3, "Level3")]
    [InlineData(5, 6, "Level5")]
    [InlineData(9, 10, "Level5")]
    public void The_current_level_follows_the_last_passed_and_levels_past_the_count_replay_the_last(int lastPassed, int current, string loaded)
    {
        LevelScene.RegisterLevels(rt, 5);
        rt.Prefs.SetInt("P:last", lastPassed);
        // A stale value that must be overwritten, since the current level is derived from the last
        // passed one.
        rt.Prefs.SetInt("P:current", 77);
        // The settings are replaced while the scene is being built, before the first frame reads
        // any progress. Keys are the prefix plus the name, such as "P:current".
        LevelScene scene = LevelScene.Load(rt, s => s.prefs.settings = new LC_PP_Settings
        {
            pp_prefix_gameName = "P:",
            pp_currentLevel = "current",
            pp_loadedLevel = "loaded",
            pp_lastPassedLevel = "last",
        });

        rt.AdvanceFrames(1);

        Assert.Equal(current, rt.Prefs.GetInt("P:current"));
        Assert.Equal(loaded, scene.levels.level!.name);
        Assert.Equal(int.Parse(loaded["Level".Length..], System.Globalization.CultureInfo.InvariantCulture), scene.levels.loadedLevel);
        Assert.False(rt.Prefs.HasKey(Key + "currentLevel"));
    }

    [Fact]
    public void Passing_the_last_level_moves_the_progress_on_and_the_last_level_is_loaded_again()
    {
        LevelScene.RegisterLevels(rt, 5);
        rt.Prefs.SetInt(Key + "lastPassedLevel", 4);
        LevelScene scene = LevelScene.Load(rt);
        rt.AdvanceFrames(1);
        Assert.Equal("Level5", scene.levels.level!.name);

        // Completing level 5 stores it as passed and moves the current level to 6, while the
        // loaded number stays 5 until the next load. The template is let go, so the next load has
        // to choose again.
        scene.levels.LevelCompleted();

        Assert.Equal((6, 5, 5), (scene.levels.currentLevel, scene.levels.loadedLevel, scene.levels.lastPassedLevel));
        Assert.Null(scene.levels.levelTemplate);

        scene.levels.ReloadLevelWithGameStates(false);
        Assert.Equal("Level5", scene.levels.level!.name);
        Assert.Equal(5, scene.levels.loadedLevel);
    }

    /// <summary>
    /// Starting from 3, writing 2 or 3 changes nothing and writing 4 is stored, so replaying an
    /// early level cannot lower the progress.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void The_last_passed_level_is_stored_only_when_it_grows(int written, int stored)
    {
        LevelScene scene = LevelScene.Load(rt);
        scene.levels.lastPassedLevel = 3;

        scene.levels.lastPassedLevel = written;

        Assert.Equal(stored, scene.levels.lastPassedLevel);
        Assert.Equal(stored, rt.Prefs.GetInt(Key + "lastPassedLevel"));
    }

    /// <summary>
    /// A level taken from the scene has no number, so loadedLevel is -1. With the option off, the
    /// first load takes Level1 from the resources.
    /// </summary>
    [Theory]
    [InlineData(true, "SceneLevel", -1)]
    [InlineData(false, "Level1", 1)]
    public void A_level_placed_in_the_scene_serves_as_the_template_of_the_first_load_only(bool isPlayLevelOnSceneIfExist, string first, int firstLoaded)
    {
        LevelScene.RegisterLevels(rt, 5);
        GameObject? inScene = null;
        LevelScene scene = LevelScene.Load(
            rt,
            s => s.levels.isPlayLevelOnSceneIfExist = isPlayLevelOnSceneIfExist,
            () => (inScene = new GameObject("SceneLevel")).AddComponent<TestLevel>());

        rt.AdvanceFrames(1);

        Level firstLevel = scene.levels.level!;
        Assert.Equal(first, firstLevel.name);
        Assert.NotSame(inScene, firstLevel.gameObject);
        Assert.Equal(firstLoaded, scene.levels.loadedLevel);
        // The scene object is switched off only when it served as the template, as its copy is
        // then the level in play.
        Assert.Equal(!isPlayLevelOnSceneIfExist, inScene!.activeSelf);

        // A level that appears after the first load is not picked up, even with the option on.
        new GameObject("LaterSceneLevel").AddComponent<TestLevel>();
        scene.levels.ReloadLevelWithGameStates(false);

        Assert.Equal("Level1", scene.levels.level!.name);
        Assert.Equal(1, scene.levels.loadedLevel);
        // The replaced level is inactive at once but destroyed only by the next frame. The scene's
        // own object survives, because only its copy was the current level.
        Assert.False(firstLevel.gameObject.activeSelf);
        rt.AdvanceFrames(1);
        Assert.True(firstLevel.IsDestroyed);
        Assert.True(inScene.Exists());
    }

    [Fact]
    public void Unloading_without_a_current_level_destroys_nothing()
    {
        LevelScene.RegisterLevels(rt, 5);
        LevelScene.Load(rt);
        // The root objects are noted before the first frame, whose reload begins with an unload
        // while no level exists yet.
        List<GameObject> before = rt.Scenes.GetSceneAt(0).GetRootGameObjects();

        rt.AdvanceFrames(2);

        Assert.All(before, go => Assert.True(go.Exists(), go.name));
    }

    /// <summary>
    /// Each fault breaks the loading at a different step, so each leaves a different last state.
    /// </summary>
    public enum Fault
    {
        MissingResource,
        NoLevelComponent,
        MissingList,
    }

    /// <summary>
    /// The state is raised before the step that fails. A missing resource is met after
    /// BeginLoadLevel, a missing component after LevelLoaded, and a missing list once
    /// LevelInitialized has already been set.
    /// </summary>
    [Theory]
    [InlineData(Fault.MissingResource, GameStateEnum.BeginLoadLevel, "No level resource at 'Levels/Level1'")]
    [InlineData(Fault.NoLevelComponent, GameStateEnum.LevelLoaded, "'Level1' has no Level component")]
    [InlineData(Fault.MissingList, GameStateEnum.LevelInitialized, "No controller list for the state LevelInitialized")]
    public void A_fault_ends_the_loading_with_an_error_in_the_log_and_the_state_stays(Fault fault, GameStateEnum stuckAt, string message)
    {
        LevelScene.RegisterLevels(rt, fault == Fault.MissingResource ? 0 : 5, withLevelComponent: fault != Fault.NoLevelComponent);
        LevelScene scene = LevelScene.Load(rt, s =>
        {
            if (fault == Fault.MissingList)
            {
                s.main.listsByState.RemoveAll(l => l.gameState == GameStateEnum.LevelInitialized);
            }
        });

        // Running three frames and finding a single error shows that the loading is not tried
        // again.
        rt.AdvanceFrames(3);

        Assert.Equal(stuckAt, scene.main.GetGameState());
        Assert.DoesNotContain("R:Start", scene.journal.lines);
        var error = Assert.Single(rt.LogMemory!.Lines, l => l.level == LogLevel.Error);
        Assert.Contains(message, error.message, StringComparison.Ordinal);
        Assert.StartsWith("LevelsController (LevelsController)", error.message, StringComparison.Ordinal);
    }

    [Fact]
    public void Progress_without_a_store_beside_the_controller_is_a_clear_error()
    {
        MainController main = TestScene.CreateMain<MainController>();
        var bare = new GameObject("Bare").AddComponent<LevelsController>();

        // A direct Init throws to its caller, unlike the faults during loading, which end in the
        // log.
        var e = Assert.Throws<InvalidOperationException>(() => bare.Init(main));
        Assert.Contains(nameof(LevelsController_Prefs), e.Message, StringComparison.Ordinal);
    }
}
