using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>Asks the program for <see cref="targetFPS"/> frames per second (see <see cref="TargetFrameRate"/>) when created.</summary>
public class SetTargetFPSOnAwake : Behaviour
{
    /// <summary>The frame rate applied on creation; 30 unless set; 0 or less leaves the rate alone.</summary>
    public int targetFPS = 30;

    /// <inheritdoc />
    protected override void Awake() => AwakeFunc();

    /// <summary>On creation: applies <see cref="targetFPS"/>.</summary>
    protected virtual void AwakeFunc() => SetTargetFPS(targetFPS);

    private static void SetTargetFPS(int fps)
    {
        if (fps > 0)
        {
            TargetFrameRate.current?.Set(fps);
        }
    }
}
