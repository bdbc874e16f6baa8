using Korvel.Engine;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Korvel.Utility;

/// <summary>
/// The full-window stand-in for a rewarded video: the title "Rewarded video" and a countdown in whole real
/// seconds, then a close button. Closing destroys the overlay, calls the show's callback and reports the video
/// as shown. It survives scene loads, so a reload during the countdown does not lose the reward.
/// </summary>
public class RewardedVideoOverlay : Behaviour
{
    /// <summary>The title text.</summary>
    public const string TitleText = "Rewarded video";

    /// <summary>Canvas order of the overlay: above the game's windows.</summary>
    public const int SortingOrder = 1000;

    /// <summary>Real seconds left before the close button appears.</summary>
    public float secondsLeft;

    /// <summary>The countdown label.</summary>
    public UILabel? countdownLabel;

    /// <summary>The close button, inactive during the countdown.</summary>
    public UIButton? closeButton;

    private Action? onShown;
    private Action? __onClose;
    private int shownSeconds = -1;
    private bool isClosed;

    /// <summary>True once closed; the object is then destroyed at the end of the frame.</summary>
    public bool isFinished => isClosed;

    /// <summary>Builds the overlay in the active scene and moves it to the objects that survive loads.</summary>
    public static RewardedVideoOverlay Create(float countdownSeconds, Action? onShown)
    {
        var root = new GameObject("RewardedVideoOverlay");
        root.SetActive(false);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<RectTransform>().Stretch();

        UIImage backdrop = Element("Backdrop", root.transform).Stretch().gameObject.AddComponent<UIImage>();
        backdrop.color = new ColorRGBA(0.05f, 0.05f, 0.08f, 0.96f);

        UILabel title = Element("Title", root.transform).Set(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0, 120), new Vec2(900, 90))
            .gameObject.AddComponent<UILabel>();
        title.text = TitleText;
        title.fontSize = 64;
        title.bold = true;

        UILabel countdown = Element("Countdown", root.transform).Set(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0, 0), new Vec2(300, 120))
            .gameObject.AddComponent<UILabel>();
        countdown.fontSize = 96;

        GameObject buttonObject = Element("CloseButton", root.transform).Set(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0, -160), new Vec2(260, 90)).gameObject;
        UIImage buttonImage = buttonObject.AddComponent<UIImage>();
        buttonImage.color = new ColorRGBA(0.9f, 0.9f, 0.95f, 1f);
        buttonImage.cornerRadius = 16;
        UIButton button = buttonObject.AddComponent<UIButton>();
        button.targetGraphic = buttonImage;
        UILabel buttonLabel = Element("Label", buttonObject.transform).Stretch().gameObject.AddComponent<UILabel>();
        buttonLabel.text = "Close";
        buttonLabel.color = new ColorRGBA(0.1f, 0.1f, 0.12f, 1f);
        buttonLabel.raycastTarget = false;
        buttonObject.SetActive(false);

        RewardedVideoOverlay overlay = root.AddComponent<RewardedVideoOverlay>();
        overlay.secondsLeft = Math.Max(countdownSeconds, 0f);
        overlay.countdownLabel = countdown;
        overlay.closeButton = button;
        overlay.onShown = onShown;
        DontDestroyOnLoad(root);
        root.SetActive(true);
        return overlay;
    }

    /// <summary>Closes the overlay as the close button does; nothing during the countdown or once closed.</summary>
    public bool Close()
    {
        if (isClosed || secondsLeft > 0)
        {
            return false;
        }

        isClosed = true;
        Destroy(gameObject);
        Action? callback = onShown;
        onShown = null;
        callback?.Invoke();
        AdService.ReportRewardedVideoShown();
        return true;
    }

    /// <inheritdoc />
    protected override void Awake() => AwakeFunc();

    /// <inheritdoc />
    protected override void Update() => UpdateFunc();

    /// <summary>On creation: hooks the close button and shows the first count.</summary>
    protected virtual void AwakeFunc()
    {
        __onClose ??= CloseFromButton;
        closeButton?.onClick.Subscribe(__onClose);
        UpdateCountdown();
    }

    /// <summary>Every frame: counts down on the real clock and shows the close button at zero.</summary>
    protected virtual void UpdateFunc()
    {
        if (secondsLeft <= 0)
        {
            return;
        }

        secondsLeft = MathF.Max(secondsLeft - Time.unscaledDeltaTime, 0f);
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        int whole = (int)MathF.Ceiling(secondsLeft);
        if (whole == shownSeconds)
        {
            return;
        }

        shownSeconds = whole;
        if (countdownLabel.Exists())
        {
            countdownLabel.text = whole > 0 ? whole.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }

        if (closeButton.Exists())
        {
            closeButton.gameObject.SetActive(whole == 0);
        }
    }

    private void CloseFromButton() => Close();

    private static RectTransform Element(string name, Transform parent) => GameObject.Create(name, parent).AddComponent<RectTransform>();
}
