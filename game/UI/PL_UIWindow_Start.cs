using Korvel.Engine.Objects;
using Korvel.Engine.Tweening;
using Korvel.Engine.UI;
using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>The start window: the play button and a hand that moves endlessly along a path.</summary>
public class PL_UIWindow_Start : PL_UIWindow
{
    [SerializeField]
    private UIButton btn_Play = null!;

    /// <summary>Local positions the hand moves through.</summary>
    public Vec3[] tutorial_handPositions = [];

    /// <summary>The hand picture.</summary>
    public Transform hand = null!;

    /// <summary>Opens the settings screen.</summary>
    public UIButton settingsButton = null!;

    // The hand goes round for as long as the window lives: one tween, restarted at each end.
    private Tween? handTween;
    private Action? playTutorialTween;

    /// <summary>The play button (set by the scene).</summary>
    public UIButton playButton
    {
        get => btn_Play;
        set => btn_Play = value;
    }

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        btn_Play.onClick.Subscribe(Btn_Play);
        settingsButton.onClick.Subscribe(() => mc.pause.OpenSettings());
        PlayTutorialTween();
    }

    private void PlayTutorialTween()
    {
        if (!hand.Exists() || tutorial_handPositions.Length == 0)
        {
            return;
        }

        playTutorialTween ??= PlayTutorialTween;
        handTween = handTween is null
            ? hand.DOLocalPath(tutorial_handPositions, 4f, PathType.Linear, PathMode.Full3D, 10)
            : handTween.Restart();
        handTween.OnComplete(playTutorialTween);
    }

    private void Btn_Play() => mc.SetGameState(GameStateEnum.Game, new List<object>());
}
