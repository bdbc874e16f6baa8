using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korvel.Engine;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// A development aid: while it lives, pressing <see cref="key"/> asks for a screenshot at
/// "!Screens/Screen {real seconds}.jpg" (see <see cref="ScreenshotRequests"/>) and <see cref="keyPause"/> breaks into
/// an attached debugger. It removes its object before its first frame in a phone build; the desktop keeps it.
/// </summary>
public class ScreenShooter : Behaviour
{
    /// <summary>The path format; {0} is the real time since the program started, in seconds.</summary>
    public const string PathFormat = "!Screens/Screen {0}.jpg";

    private static readonly CompositeFormat PathComposite = CompositeFormat.Parse(PathFormat);

    /// <summary>The screenshot key; the digit 9 unless set.</summary>
    public KeyCode key = KeyCode.Alpha9;

    /// <summary>The pause key; the digit 0 unless set.</summary>
    public KeyCode keyPause = KeyCode.Alpha0;

    /// <inheritdoc />
    protected override void Start() => StartFunc();

    /// <inheritdoc />
    protected override void Update() => UpdateFunc();

    /// <summary>Before the first frame: destroys the object in a phone build (and stops reading keys in this frame already).</summary>
    protected virtual void StartFunc()
    {
        if (BuildTarget.isPhone)
        {
            enabled = false;
            Destroy(gameObject);
        }
    }

    /// <summary>Every frame: reads the two keys.</summary>
    protected virtual void UpdateFunc()
    {
        KeyCodeInput? input = KeyCodeInput.current;
        if (input is null)
        {
            return;
        }

        if (input.GetKeyDown(key))
        {
            ScreenshotRequests.current?.Request(string.Format(CultureInfo.InvariantCulture, PathComposite, Time.realtimeSinceStartup));
        }

        if (input.GetKeyDown(keyPause) && Debugger.IsAttached)
        {
            Debugger.Break();
        }
    }
}
