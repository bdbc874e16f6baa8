/*
 * Registers the effect clips and finds or makes the music player in Awake, then in Start hooks
 * into the main controller, so mc must be set before Start runs. State changes choose the music
 * and the result sound, and decide when the match and the buttons are hooked up. Match events and
 * button clicks play their effect straight from their handlers, while Update polls for hovering
 * and the countdown by comparing with the values of the previous frame. Crowd changes are likewise
 * found by comparing sizes with a stored snapshot.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Pelmora.Audio;
using Korvel.Pelmora.Settings;
using Korvel.Utility;
using Timer = Korvel.Utility.Timer;

namespace Korvel.Pelmora;

/// <summary>
/// Turns what happens in a match into sound: recruits, pick-ups, tosses, hits, knock-outs, eliminated
/// crowds, the result, the interface and the last ten seconds; and fades between the menu and match
/// music. Volumes are read from the settings every frame, so a change applies at once. It only listens,
/// and takes nothing from the game's random source.
/// </summary>
public sealed class PL_SoundDirector : Behaviour
{
    // A run of recruits goes on while each comes within this many seconds of the last.
    private const float RecruitRunGap = 1.2f;
    /// <summary>
    /// With this step the cap is reached at a run of 20: 1 + 20 * 0.045 = 1.9. Later recruits of
    /// the same run stay at that pitch.
    /// </summary>
    private const float RecruitPitchStep = 0.045f;
    private const float RecruitPitchMax = 1.9f;

    // Bots' crowds are heard, but under the player's.
    private const float BotLoudness = 0.35f;
    private const int LastSeconds = 10;

    /// <summary>
    /// Last seen size of each crowd, at the same index as in groupsController.groups.
    /// </summary>
    private readonly List<int> counts = new();
    private readonly List<UIButton> buttons = new();
    /// <summary>
    /// Runs parallel to buttons: entry i is the hover state of buttons[i] at the last poll, so the
    /// two lists must grow together.
    /// </summary>
    private readonly List<bool> hovered = new();
    private readonly List<PL_TossedItem> items = new();
    /// <summary>
    /// The handlers are turned into delegates once, in Awake, so that one instance serves all the
    /// items or bot crowds it is subscribed to.
    /// </summary>
    private Action? onCountsChanged;
    private Action? onClick;
    private Action? onPlayerTake;
    private Action? onPlayerToss;
    private Action? onBotToss;
    private Action? onHit;
    private Action<PL_TossedItem, PL_Person>? onKnockDown;
    private int recruitRun;
    private float lastRecruitTime = float.NegativeInfinity;
    /// <summary>
    /// -1 lies outside 1..10, so it never suppresses the first tick of a countdown.
    /// </summary>
    private int lastTickSecond = -1;
    private bool watching;

    /// <summary>The main controller; set when the scene is built.</summary>
    public PL_MainController mc = null!;

    /// <summary>The effects board; made in Awake unless set.</summary>
    [NotCopied]
    public SoundBoard board = null!;

    /// <summary>The music; the one that outlives scenes, made once.</summary>
    [NotCopied]
    public MusicPlayer music = null!;

    /// <summary>
    /// Handles returned by board.Add in Awake; they have meaning only for this board.
    /// </summary>
    private int recruit, pickUp, toss, hit, knockOut, eliminated, victory, defeat, hover, click, tick;

    private int menuTrack, matchTrack;

    /// <inheritdoc />
    protected override void Awake()
    {
        board = gameObject.AddComponent<SoundBoard>();
        recruit = board.Add(GameSounds.Recruit, 5);
        pickUp = board.Add(GameSounds.PickUp, 2);
        toss = board.Add(GameSounds.Toss, 3);
        hit = board.Add(GameSounds.Hit, 3);
        knockOut = board.Add(GameSounds.KnockOut, 4);
        eliminated = board.Add(GameSounds.Eliminated, 2);
        victory = board.Add(GameSounds.Victory, 1);
        defeat = board.Add(GameSounds.Defeat, 1);
        hover = board.Add(GameSounds.Hover, 2);
        click = board.Add(GameSounds.Click, 2);
        tick = board.Add(GameSounds.Tick, 2);
        music = FindOrMakeMusic(out menuTrack, out matchTrack);
        onCountsChanged = CountsChanged;
        onClick = Click;
        onPlayerTake = PlayerTook;
        onPlayerToss = PlayerTossed;
        onBotToss = BotTossed;
        onHit = ItemHit;
        onKnockDown = KnockedDown;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // Subscribing covers later changes only; if the state is already Start or Game by now, the
        // check below catches up.
        mc.gameState.OnGameStateChanged.Subscribe(StateChanged);
        if (mc.gameState.state is GameStateEnum.Start or GameStateEnum.Game)
        {
            WatchMatch();
        }

        WatchButtons();
        music.PlayTrack(menuTrack);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        GameSettings settings = GameSettings.Current;
        board.volume = settings.EffectiveEffectsVolume;
        music.volume = settings.EffectiveMusicVolume;
        PollHover();
        TickLastSeconds();
    }

    private void StateChanged(GameStateEnum state, List<object>? parameters)
    {
        switch (state)
        {
            case GameStateEnum.Start:
                WatchMatch();
                WatchButtons();
                break;
            case GameStateEnum.Game:
                music.PlayTrack(matchTrack);
                break;
            case GameStateEnum.GameOver:
                bool won = mc.gameOver.IsWinType(mc.gameOver.result);
                board.Play(won ? victory : defeat);
                music.PlayTrack(menuTrack);
                WatchButtons();
                break;
        }
    }

    // The crowds and items of the level exist from LevelInitialized on; Start follows it.
    private void WatchMatch()
    {
        // Both Start and the state change can lead here. A second pass would subscribe the
        // handlers again and double the sounds.
        if (watching)
        {
            return;
        }

        watching = true;
        PL_GroupsController groups = mc.groupsController;
        groups.OnAnyGroupPersonsCountChanged.Subscribe(onCountsChanged!);
        // Taking the sizes now means that people already in a crowd are not heard as recruits at
        // the first change.
        counts.Clear();
        for (int i = 0; i < groups.groups.Count; i++)
        {
            counts.Add(groups.groups[i].persons.Count);
        }

        groups.playerGroup.OnTakeSomeItem.Subscribe(onPlayerTake!);
        groups.playerGroup.OnTossSomeItem.Subscribe(onPlayerToss!);
        for (int i = 0; i < groups.botGroups.Count; i++)
        {
            groups.botGroups[i].OnTossSomeItem.Subscribe(onBotToss!);
        }

        List<PL_TossedItem> all = mc.tossedItemsController.tossedItems;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].OnHit.Subscribe(onHit!);
            all[i].OnKnockDown.Subscribe(onKnockDown!);
            items.Add(all[i]);
        }
    }

    // Windows can be made late; every button found is listened to once.
    private void WatchButtons()
    {
        List<UIButton> found = FindObjectsOfType<UIButton>(includeInactive: true);
        for (int i = 0; i < found.Count; i++)
        {
            if (buttons.Contains(found[i]))
            {
                continue;
            }

            found[i].onClick.Subscribe(onClick!);
            buttons.Add(found[i]);
            // Starting from the present state keeps a button that is found under the pointer from
            // sounding as if the pointer had just arrived.
            hovered.Add(found[i].isHovered);
        }
    }

    /// <summary>
    /// The event does not say which crowd changed, so each is compared with its stored size. A loss
    /// that leaves someone standing is silent here.
    /// </summary>
    private void CountsChanged()
    {
        List<PL_Group> groups = mc.groupsController.groups;
        bool inMatch = mc.gameState.state == GameStateEnum.Game;
        for (int i = 0; i < groups.Count && i < counts.Count; i++)
        {
            int now = groups[i].persons.Count;
            int before = counts[i];
            // Stored outside the match too, so growth before the Game state is not played late.
            counts[i] = now;
            bool player = groups[i].isPlayer;
            if (inMatch && now > before)
            {
                // One sound per newcomer: going from 3 to 5 calls Recruited twice, and for the
                // player each call raises the pitch a step.
                for (int k = before; k < now; k++)
                {
                    Recruited(player);
                }
            }
            else if (now == 0 && before > 0)
            {
                // Also after GameOver: the last crowd's fall is what ends the match.
                board.Play(eliminated, player ? 1f : 0.8f);
            }
        }
    }

    private void Recruited(bool player)
    {
        if (!player)
        {
            board.Play(recruit, BotLoudness, 0.9f);
            return;
        }

        float now = Time.unscaledTime;
        // The first recruit finds an infinite gap and starts at run 0, pitch 1. Several in one
        // frame have a gap of 0 and so continue the run. Bots return earlier and leave the
        // player's run untouched.
        recruitRun = now - lastRecruitTime <= RecruitRunGap ? recruitRun + 1 : 0;
        lastRecruitTime = now;
        board.Play(recruit, 0.8f, MathF.Min(1f + (recruitRun * RecruitPitchStep), RecruitPitchMax));
    }

    private void PlayerTook() => board.Play(pickUp, 0.8f);

    private void PlayerTossed() => board.Play(toss, 0.9f);

    private void BotTossed() => board.Play(toss, BotLoudness, 0.85f);

    private void ItemHit() => board.Play(hit, 0.8f);

    private void KnockedDown(PL_TossedItem item, PL_Person person) => board.Play(knockOut, 0.7f);

    private void Click() => board.Play(click, 0.7f);

    private void PollHover()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            UIButton b = buttons[i];
            // The existence check comes first because a destroyed button keeps its place in the
            // list. A disabled one counts as not hovered, so it blips if it becomes interactable
            // under the pointer.
            bool now = b.Exists() && b.isHovered && b.interactable;
            if (now && !hovered[i])
            {
                board.Play(hover, 0.5f);
            }

            hovered[i] = now;
        }
    }

    private void TickLastSeconds()
    {
        Timer? timer = mc.levelsController.endGameTimer;
        if (mc.gameState.state != GameStateEnum.Game || !timer.Exists() || !timer.isTimerActive)
        {
            lastTickSecond = -1;
            return;
        }

        // Rounding up makes each tick fall as a whole second begins: 10.2 gives 11 and is silent,
        // 9.9 gives 10 and ticks, 9.5 gives 10 again and is skipped. At zero there is no tick.
        int second = (int)MathF.Ceiling(timer.currentTime);
        if (second >= 1 && second <= LastSeconds && second != lastTickSecond)
        {
            // The last three seconds tick higher.
            board.Play(tick, 0.8f, second <= 3 ? 1.5f : 1f);
        }

        lastTickSecond = second;
    }

    private static MusicPlayer FindOrMakeMusic(out int menu, out int match)
    {
        MusicPlayer? player = FindPersistentRoot<MusicPlayer>();
        if (player is null)
        {
            var go = new GameObject("Music");
            DontDestroyOnLoad(go);
            player = go.AddComponent<MusicPlayer>();
            player.Add(GameMusic.Menu);
            player.Add(GameMusic.Match);
        }

        // These are the positions in which the tracks were added above, menu first. A player kept
        // from an earlier scene was filled in the same order, so changing the order means changing
        // these numbers.
        menu = 0;
        match = 1;
        return player;
    }
}
