/*
 * Assembles the game's object tree in code and links its components by assigning references. Build
 * is the entry point: it hangs the controllers' objects under one Main object, stores most
 * controllers on the PL_MainController, and has helper methods make the camera, the interface and
 * the match effects. The helpers read fields of that main controller as well as their arguments,
 * so pause, currencies and camera must be set before the helper that uses them runs. Build ends by
 * registering the objects to initialise and a controller list for each of eight game states.
 */
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Pelmora.Content;
using Korvel.Pelmora.Levels;
using Korvel.Pelmora.UI.Layout;
using Korvel.Utility;
using Timer = Korvel.Utility.Timer;

namespace Korvel.Pelmora.Scene;

/// <summary>Scene settings that come from the program rather than from the scene itself.</summary>
public sealed class SceneSettings
{
    /// <summary>Turns on the components' debug logging switches.</summary>
    public bool DebugLog { get; init; }

    /// <summary>Number of levels present as files.</summary>
    public int CountLevels { get; init; }

    /// <summary>Places of every crowd's formation: no level may hold more persons.</summary>
    public int FormationPlaces { get; init; } = 400;

    /// <summary>Seconds of a match unless a level says otherwise.</summary>
    public float MatchSeconds { get; init; } = PelmoraScene.MatchSeconds;

    /// <summary>True when the program set the match length, which then holds for every level.</summary>
    public bool IsMatchSecondsFixed { get; init; }
}

/// <summary>
/// Builds the scene "Pelmora" in code: what an editor would hold (objects, references, colours,
/// timers, the per-state controller lists) is set here, in one place.
/// </summary>
public static class PelmoraScene
{
    /// <summary>The prefix of the level progress keys in the preference store.</summary>
    public const string PrefsPrefix = "Pelmora";

    /// <summary>Seconds of a match when the level does not say otherwise.</summary>
    public const float MatchSeconds = 90;

    /// <summary>Base offset of the follow camera from the player's leader.</summary>
    public static readonly Vec3 CameraOffset = new(0f, 10f, -8f);

    /// <summary>Offset the follow camera adds per person of the player's crowd.</summary>
    public static readonly Vec3 CameraOffsetPerPerson = new(0f, 0.16f, -0.128f);

    /// <summary>Fills a scene that is being loaded.</summary>
    public static void Build(Korvel.Engine.Scenes.Scene scene, PelmoraContent content, SceneSettings settings)
    {
        // A null argument throws here, before the first object is made, so a bad call leaves no
        // half-built scene behind.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(settings);
        Layers.ApplyMatrix();

        var main = new GameObject("Main");
        GameState gameState = main.AddComponent<GameState>();
        gameState.isDebugLog = settings.DebugLog;
        PL_MainController mc = main.AddComponent<PL_MainController>();
        mc.randomNickNamesSO = NickNames.Create();

        GameObject currencies = Child("Currencies", main);
        mc.currencies = currencies.AddComponent<PL_Currencies>();

        GameObject levels = Child("LevelsController", main);
        PL_LevelsController levelsController = levels.AddComponent<PL_LevelsController>();
        LevelsController_Prefs prefs = levels.AddComponent<LevelsController_Prefs>();
        prefs.settings.pp_prefix_gameName = PrefsPrefix;
        levelsController.levelsPath = LevelResourceProvider.LevelsPath;
        levelsController.countLevels = settings.CountLevels;
        levelsController.isPlayLevelOnSceneIfExist = true;
        // One Timer serves as the match clock for both sides: the levels controller holds it here,
        // and the on-screen timer is given the same instance once the interface exists. Replacing
        // it in one place only would make the display show a different clock from the one the
        // match uses.
        Timer endGameTimer = levels.AddComponent<Timer>();
        endGameTimer.maxTimeValue = settings.MatchSeconds;
        endGameTimer.isActivateOnStart = false;
        endGameTimer.isReactivateTimer = false;
        levelsController.endGameTimer = endGameTimer;
        // The flag is the inverse of the setting. With the defaults the timer holds 90 seconds and
        // a level may bring its own length; if the program fixes the length at, say, 30, this
        // becomes false and the 30 stands for every level.
        levelsController.isLevelMatchSeconds = !settings.IsMatchSecondsFixed;
        mc.levelsController = levelsController;

        GameObject gameOver = Child("GameOver", main);
        mc.gameOver = gameOver.AddComponent<PL_GameOver>();

        GameObject pauseObject = Child("Pause", main);
        mc.pause = pauseObject.AddComponent<PL_Pause>();
        GameObject stats = Child("MatchStats", main);
        mc.matchStats = stats.AddComponent<PL_MatchStats>();

        GameObject analytics = Child("Analytics", main);
        mc.analytics = analytics.AddComponent<PL_Analytics>();
        mc.analytics.isDebugLog = settings.DebugLog;

        GameObject switcher = Child("GameStateSwitcher", main);
        switcher.AddComponent<PL_GameStateSwitcher>();

        GameObject personsObject = Child("PersonsController", main);
        // The three pools assigned below start as null in the controller. Its LevelInitialized
        // handler calls ragdollPool.Reserve without a check, so that reference must be set before
        // a level is initialised.
        PL_PersonsController persons = personsObject.AddComponent<PL_PersonsController>();
        // As many as the pools may hold: the first seconds of a crowded match play them all at once.
        persons.particlesPool_AddInGroup = Effects.CreatePool("Pool_Join", personsObject.transform, content.JoinEffect, Effects.MaxPooled);
        persons.particlesPool_Death = Effects.CreatePool("Pool_Death", personsObject.transform, content.DeathEffect, Effects.MaxPooled);
        persons.ragdollPool = Child("Pool_Ragdolls", personsObject).AddComponent<PL_RagdollPool>();
        // The pool's Awake reads this template's children for the rest pose and fills the pool to
        // 48 skeletons, so the reference has to be in place by the time Awake runs. The shelf
        // compares templates by reference: spare skeletons of an earlier level are reused only if
        // content.Skeleton is still the same object, otherwise they are destroyed and built anew.
        persons.ragdollPool.skeletonTemplate = content.Skeleton;
        mc.personsController = persons;

        GameObject groupsObject = Child("GroupsController", main);
        PL_GroupsController groups = groupsObject.AddComponent<PL_GroupsController>();
        // Index 0 is the player's crowd and the higher ones are bots; the indicators in
        // BuildGameWindow rely on the same numbering. Each crowd gets the full number of formation
        // places, not a share of it, because one crowd may end up with every person of the level.
        for (int i = 0; i < Layers.GroupCount; i++)
        {
            PL_Group group = GroupFactory.Create(groupsObject.transform, i, settings.FormationPlaces);
            if (i == 0)
            {
                groups.playerGroup = group;
            }
            else
            {
                groups.botGroups.Add(group);
            }
        }

        // PL_PersonsController reads mc.groupsController.groups on each update of a running match
        // to find the crowd a loner has touched, so this must be set before play starts.
        mc.groupsController = groups;

        GameObject itemsObject = Child("TossedItemsController", main);
        PL_TossedItemsController items = itemsObject.AddComponent<PL_TossedItemsController>();
        items.spawner = itemsObject.AddComponent<PL_TossedItemsSpawner>();
        items.spawner.templates = content.Items;
        // Full from the start as well: items knock about in bunches (a dozen land at once as the level
        // begins), and an effect made in the match would allocate.
        items.particlesPool_Toss = Effects.CreatePool("Pool_Toss", itemsObject.transform, content.TossEffect, Effects.MaxPooled);
        items.particlesPool_Collision = Effects.CreatePool("Pool_Collision", itemsObject.transform, content.CollisionEffect, Effects.MaxPooled);
        mc.tossedItemsController = items;

        // Looks and rewards are not stored on mc. They reach the shop as arguments of
        // BuildInterface, and their objects go into controllersObjects below to be initialised.
        GameObject looksObject = Child("Looks", main);
        PL_Looks looks = looksObject.AddComponent<PL_Looks>();
        GameObject rewardsObject = Child("Rewards", main);
        PL_MatchRewards rewards = rewardsObject.AddComponent<PL_MatchRewards>();

        // Has to precede BuildMatchEffects, which adds components to this camera's object, and the
        // controllersObjects list, which includes that object.
        mc.camera = BuildCamera(main);
        // Comes after currencies and pause are set: the shop is handed mc.currencies.money, which
        // would fail on a null currencies, and the pause and settings windows are handed mc.pause.
        PL_UIController ui = BuildInterface(main, mc, looks, rewards, out TimerUI_RichLabel timerUI);
        timerUI.timer = endGameTimer;
        levelsController.endGameTimerUI = timerUI;
        mc.uiController = ui;

        // The sound object is in neither controllersObjects nor a state list, so it gets its main
        // controller by direct assignment here.
        Child("Sound", main).AddComponent<PL_SoundDirector>().mc = mc;
        BuildMatchEffects(main, mc, content);

        // Created without a parent, so unlike the objects above it is a root of its own and not a
        // child of Main.
        var spawnFolder = new GameObject("SpawnFolder");
        mc.spawnFolder = spawnFolder.transform;

        // Init order; only the shop window relies on another's Init: the looks' locks, made in theirs.
        mc.controllersObjects.AddRange([currencies, looksObject, levels, gameOver, ui.gameObject, analytics, groupsObject, personsObject, mc.camera.gameObject, itemsObject, switcher, pauseObject, stats, rewardsObject]);

        // The states without controllers still get a list, an empty one, so mc.listsByState has an
        // entry for each state named here.
        AddList(mc, GameStateEnum.BeginUnloadingLevel);
        AddList(mc, GameStateEnum.EndUnloadingLevel);
        AddList(mc, GameStateEnum.BeginLoadLevel);
        AddList(mc, GameStateEnum.LevelLoaded);
        // PL_PersonsController ignores every state but LevelInitialized, where it collects the
        // level's persons and reserves skeletons and count texts. Left out of this list, it would
        // keep an empty person list and recruit nobody.
        AddList(mc, GameStateEnum.LevelInitialized, personsObject, groupsObject, itemsObject);
        AddList(mc, GameStateEnum.Start, ui.gameObject, mc.camera.gameObject);
        AddList(mc, GameStateEnum.Game, levels, ui.gameObject, analytics, stats);
        AddList(mc, GameStateEnum.GameOver, rewardsObject);
    }

    private static GameObject Child(string name, GameObject parent) => GameObject.Create(name, parent.transform);

    /// <summary>
    /// Appends a new list on each call and does not look for an existing one, so a second call for
    /// the same state adds a second list instead of extending the first.
    /// </summary>
    private static void AddList(MainController mc, GameStateEnum state, params GameObject[] controllers)
    {
        var list = new ListOfControllers(state);
        list.controllersObjects.AddRange(controllers);
        mc.listsByState.Add(list);
    }

    /// <summary>
    /// Needs mc.camera and its inner Camera to be set already, since the shake and see-through
    /// components are added to the camera's own object. The spark and confetti pools live under a
    /// separate MatchEffects object.
    /// </summary>
    private static void BuildMatchEffects(GameObject main, PL_MainController mc, PelmoraContent content)
    {
        GameObject go = Child("MatchEffects", main);
        PL_MatchEffects effects = go.AddComponent<PL_MatchEffects>();
        effects.mc = mc;
        effects.sparks = Effects.CreatePool("Pool_Sparks", go.transform, content.SparksEffect, 8);
        effects.confetti = Effects.CreatePool("Pool_Confetti", go.transform, content.ConfettiEffect, 1);
        PL_CameraShake shake = mc.camera.gameObject.AddComponent<PL_CameraShake>();
        shake.camera = mc.camera.camera;
        effects.shake = shake;
        mc.camera.gameObject.AddComponent<PL_SeeThrough>().mc = mc;
    }

    private static PL_Camera BuildCamera(GameObject main)
    {
        GameObject go = Child("GameCamera", main);
        go.tag = Camera.MainCameraTag;
        go.transform.position = CameraOffset;
        // The position must be set first, because the rotation is worked out from it. From (0, 10,
        // -8) towards the origin the camera looks down by about 51 degrees, as atan(10 / 8) gives.
        go.transform.LookAt(Vec3.Zero);
        Camera camera = go.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.clearColor = new ColorRGBA(0.53f, 0.76f, 0.92f);
        PL_Camera follow = go.AddComponent<PL_Camera>();
        follow.camera = camera;
        follow.helper = Child("Offset", go).transform;
        follow.offset_playerGroup = CameraOffset;
        // The step per person is 0.016 times the base offset, so the camera backs away along one
        // line and its viewing angle holds as the crowd grows. For 50 persons it adds (0, 8,
        // -6.4), giving (0, 18, -14.4), with the same 10 to 8 ratio of height to distance.
        follow.additionalOffset_playerGroup = CameraOffsetPerPerson;
        follow.isWallClip = true;
        follow.wallClipLayerRaycast = Layers.WallMask;
        return follow;
    }

    /// <summary>
    /// Builds the UI camera, the canvas and the windows under one root. The timer display goes out
    /// through timerUI because the match clock it shows belongs to the levels controller, and Build
    /// joins the two.
    /// </summary>
    private static PL_UIController BuildInterface(GameObject main, PL_MainController mc, PL_Looks looks, PL_MatchRewards rewards, out TimerUI_RichLabel timerUI)
    {
        GameObject uiCameraObject = Child("UICamera", main);
        // Centres the view on a 1280 by 720 area whose corner is at the origin. The orthographic
        // size of 360 is half the height, so y runs from 0 to 720, and in a 16:9 window x runs
        // from 0 to 1280.
        uiCameraObject.transform.position = new Vec3(640f, 360f, -100f);
        Camera uiCamera = uiCameraObject.AddComponent<Camera>();
        uiCamera.orthographic = true;
        uiCamera.orthographicSize = 360f;
        uiCamera.depth = 10;
        // Clearing nothing keeps the game camera's picture, over which the interface is drawn.
        uiCamera.clearFlags = CameraClearFlags.Nothing;

        GameObject root = Child("UI", main);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>();
        PL_UIController ui = root.AddComponent<PL_UIController>();
        ui.camUI = uiCamera;

        BuildStartWindow(root.transform, mc);
        ui.window_Joystick = BuildJoystickWindow(root.transform);
        ui.window_Game = BuildGameWindow(root.transform, mc, out timerUI);
        ShellWindows.BuildTutorialBanner(root.transform, mc);
        ShellWindows.BuildGameOver(root.transform);
        ShellWindows.BuildPause(root.transform, mc.pause);
        ShellWindows.BuildSettings(root.transform, mc.pause);
        ShopInterface.Build(root.transform, looks, rewards, mc.currencies.money);
        ShellWindows.Cover(root.transform);
        return ui;
    }

    private static void BuildStartWindow(Transform parent, PL_MainController mc)
    {
        GameObject go = UIFactory.Stretched("StartWindow", parent);
        PL_UIWindow_Start window = go.AddComponent<PL_UIWindow_Start>();
        ShellWindows.FadesIn(go);
        UIFactory.Label(ShellWindows.Place(InterfaceLayout.StartTitle, go.transform, "Title"), "PELMORA", 96, ColorRGBA.white);
        ShellWindows.LevelLabel(InterfaceLayout.StartLevel, go.transform, mc, 38);
        UIFactory.Label(ShellWindows.Place(InterfaceLayout.StartHint, go.transform, "Hint"), "Drag, or use WASD / arrows, to lead your crowd", 34, new ColorRGBA(1f, 1f, 1f, 0.9f), bold: false);
        window.playButton = ShellWindows.Button(InterfaceLayout.StartPlay, go.transform, "PlayButton", "PLAY", new ColorRGBA(0.18f, 0.72f, 0.35f));
        window.settingsButton = ShellWindows.Button(InterfaceLayout.StartSettings, go.transform, "SettingsButton", "SETTINGS", new ColorRGBA(0.35f, 0.38f, 0.45f));
        // The fingertip sweeps over the player's crowd; the hand hangs below it and must clear the hint.
        GameObject hand = UIFactory.Element("Hand", go.transform, new Vec2(0.5f, 0.5f), new Vec2(0.3f, 0.9f), Vec2.Zero, new Vec2(90, 110));
        // The hand is only a picture, so it is kept from catching pointer presses meant for what
        // lies beneath it.
        UIFactory.Image(hand, ColorRGBA.white, 0f, "hand").raycastTarget = false;
        window.hand = hand.transform;
        // The path ends where it begins, so a repeated sweep has no jump: left, right, up to the
        // middle, back to the left. The points place the hand's pivot, which sits at (0.3, 0.9) of
        // a 90 by 110 picture, 27 from its left edge and 11 below its top, where the fingertip is.
        window.tutorial_handPositions = [new Vec3(-160f, -20f, 0f), new Vec3(160f, -20f, 0f), new Vec3(0f, 40f, 0f), new Vec3(-160f, -20f, 0f)];
    }

    private static PL_UIWindow_Joystick BuildJoystickWindow(Transform parent)
    {
        GameObject go = UIFactory.Stretched("JoystickWindow", parent);
        PL_UIWindow_Joystick window = go.AddComponent<PL_UIWindow_Joystick>();
        window.joystick = go.AddComponent<OnScreenJoystick>();
        return window;
    }

    /// <summary>
    /// Makes the toss button, rank board, timer, level label and crowd indicators. Texts that
    /// change during the match start empty here.
    /// </summary>
    private static PL_UIWindow_Game BuildGameWindow(Transform parent, PL_MainController mc, out TimerUI_RichLabel timerUI)
    {
        GameObject go = UIFactory.Stretched("GameWindow", parent);
        PL_UIWindow_Game window = go.AddComponent<PL_UIWindow_Game>();
        ShellWindows.FadesIn(go);
        window.tossButton = ShellWindows.Button(InterfaceLayout.Toss, go.transform, "TossButton", "TOSS", new ColorRGBA(0.95f, 0.45f, 0.2f));

        // The mask clips the board to the places that have a slot of their own; the player's row ignores it.
        GameObject board = ShellWindows.Place(InterfaceLayout.RankBoardMask, go.transform, "RankBoard");
        board.AddComponent<UIMask>();
        PL_UI_GroupsRanks ranks = board.AddComponent<PL_UI_GroupsRanks>();
        ranks.deltaY = InterfaceLayout.RankRowPitch;
        ranks.visibleCount = InterfaceLayout.RankVisibleRows;
        // One row per crowd, the player's included. All rows are created at the same spot, the
        // board's top left corner, with no offset by index.
        for (int i = 0; i < Layers.GroupCount; i++)
        {
            GameObject row = UIFactory.Element("Row" + i, board.transform, new Vec2(0f, 1f), new Vec2(0f, 1f), Vec2.Zero, new Vec2(InterfaceLayout.RankBoardMask.Size.X, InterfaceLayout.RankRowHeight));
            PL_UI_GroupRank rank = row.AddComponent<PL_UI_GroupRank>();
            rank.imageBG = UIFactory.Image(row, new ColorRGBA(0.1f, 0.1f, 0.15f, 0.6f), 12f);
            GameObject text = UIFactory.Stretched("Text", row.transform);
            // Left-aligned text needs a margin inside its rounded row.
            text.GetComponent<RectTransform>()!.sizeDelta = new Vec2(-28f, 0f);
            rank.fullTextUI = UIFactory.Label(text, "", 28, ColorRGBA.white, alignment: TextAlignment.Left);
        }

        window.groupsRanks = ranks;

        // Top right, so that it clears the rank board in a tall window too.
        GameObject timer = ShellWindows.Place(InterfaceLayout.Timer, go.transform);
        UIFactory.Image(timer, new ColorRGBA(0f, 0f, 0f, 0.35f), 20f);
        GameObject timerText = UIFactory.Stretched("Text", timer.transform);
        UIRichLabel timerLabel = UIFactory.Label(timerText, "", 44, ColorRGBA.white);
        timerUI = timer.AddComponent<TimerUI_RichLabel>();
        timerUI.timerLabel = timerLabel;
        timerUI.Configure(timer, 999f, Timer.ViewType.Time);

        ShellWindows.LevelLabel(InterfaceLayout.MatchLevel(), go.transform, mc, 28);
        window.scaledByUiScale = [board, timer, window.tossButton.gameObject];
        // Finds the label by object name, so it must follow the LevelLabel call above, and the
        // name has to match the one that InterfaceLayout.MatchLevel leads to. A mismatch makes
        // Find return null and the scene build fail here.
        window.levelLabel = go.transform.Find("MatchLevel")!.gameObject;

        GameObject indicators = UIFactory.Stretched("Indicators", go.transform);
        // The tutorial's banner takes the top, where the board and the timer would be.
        window.disableObjectsInTutorialLevel = [timer, indicators, board];
        // Starts at 1 because crowd 0 is the player's own, which gets no indicator. There is thus
        // one marker fewer than there are rows on the rank board.
        for (int i = 1; i < Layers.GroupCount; i++)
        {
            GameObject circle = UIFactory.Element("Indicator" + i, indicators.transform, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(64, 64));
            PL_UI_GroupCircle marker = circle.AddComponent<PL_UI_GroupCircle>();
            marker.image_bg = UIFactory.Image(circle, ColorRGBA.white, 32f);
            GameObject pivot = UIFactory.Element("ArrowPivot", circle.transform, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(64, 64));
            // The arrow's bottom centre is pinned to the top centre of the 64-unit pivot, so it
            // spans 32 to 54 units from the middle, just outside the circle. Turning the pivot
            // about its centre swings the arrow round the rim while the count, a child of the
            // circle, stays upright.
            GameObject arrow = UIFactory.Element("Arrow", pivot.transform, new Vec2(0.5f, 1f), new Vec2(0.5f, 0f), Vec2.Zero, new Vec2(28, 22));
            marker.image_arrow = UIFactory.Image(arrow, ColorRGBA.white, 0f, "arrow");
            marker.arrowPivot = pivot.transform;
            GameObject count = UIFactory.Stretched("Count", circle.transform);
            marker.textVar_count = UIFactory.Label(count, "", 28, ColorRGBA.white);
        }

        return window;
    }
}
