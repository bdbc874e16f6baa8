using Korvel.Engine.Objects;

namespace Korvel.Engine.Tweening;

/// <summary>
/// Tweens of a transform. Each starts from the transform's value at the tween's first update (in the
/// frame's tween step), runs on game time with <see cref="Ease.OutQuad"/> unless set otherwise, and ends
/// quietly if the transform's object is destroyed. Durations are in seconds. Given as
/// <c>reuse</c>, a tween the caller owns of the same motion on the same transform is restarted (see
/// <see cref="Tween.Restart"/>) rather than a new one made, so an owner that moves the same way again and
/// again allocates nothing; its old handle then follows the new motion.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static Tween DOLocalMove(this Transform target, Vec3 to, float duration, Tween? reuse = null) => Start(target, TweenKind.LocalMove, to, duration, reuse);

    /// <summary>Moves only the local X; the other axes stay free for other tweens or code.</summary>
    public static Tween DOLocalMoveX(this Transform target, float to, float duration, Tween? reuse = null) => Start(target, TweenKind.LocalMoveX, new Vec3(to, 0f, 0f), duration, reuse);

    /// <summary>Moves only the local Y; the other axes stay free for other tweens or code.</summary>
    public static Tween DOLocalMoveY(this Transform target, float to, float duration, Tween? reuse = null) => Start(target, TweenKind.LocalMoveY, new Vec3(0f, to, 0f), duration, reuse);

    /// <summary>Moves only the local Z; the other axes stay free for other tweens or code.</summary>
    public static Tween DOLocalMoveZ(this Transform target, float to, float duration, Tween? reuse = null) => Start(target, TweenKind.LocalMoveZ, new Vec3(0f, 0f, to), duration, reuse);

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween DOMove(this Transform target, Vec3 to, float duration, Tween? reuse = null) => Start(target, TweenKind.Move, to, duration, reuse);

    /// <summary>Turns the local rotation, the shortest way, to the Euler angles (degrees, applied Z, X, Y).</summary>
    public static Tween DOLocalRotate(this Transform target, Vec3 eulerDegrees, float duration, Tween? reuse = null) => Start(target, TweenKind.LocalRotate, eulerDegrees, duration, reuse);

    /// <summary>Turns the world rotation, the shortest way, to the Euler angles (degrees, applied Z, X, Y).</summary>
    public static Tween DORotate(this Transform target, Vec3 eulerDegrees, float duration, Tween? reuse = null) => Start(target, TweenKind.Rotate, eulerDegrees, duration, reuse);

    /// <summary>
    /// Moves the local position from where it is through <paramref name="points"/> (copied) at constant
    /// speed, ending on the last point. <paramref name="resolution"/> is the number of samples per segment
    /// that measure a curved path.
    /// </summary>
    public static Tween DOLocalPath(this Transform target, Vec3[] points, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(points);
        _ = pathMode;
        var path = new TweenPath(points, pathType, resolution);
        return TweenSystem.Current.Add(new Tween(target, path, duration));
    }

    /// <summary>Kills the tweens of this transform; returns how many were active.</summary>
    public static int DOKill(this Transform target, bool complete = false) => TweenSystem.Current.Kill(target, complete);

    private static Tween Start(Transform target, TweenKind kind, Vec3 to, float duration, Tween? reuse)
    {
        ArgumentNullException.ThrowIfNull(target);
        return reuse is not null && reuse.CanRestartAs(kind, target)
            ? TweenSystem.Current.Restart(reuse, to, duration)
            : TweenSystem.Current.Add(new Tween(kind, target, to, duration));
    }
}

/// <summary>Tweens of any value.</summary>
public static class Tweens
{
    /// <summary>
    /// Tweens a vector that <paramref name="getter"/> reads (once, at the first update) and
    /// <paramref name="setter"/> writes each frame. Link it to an object with <see cref="Tween.SetLink"/>
    /// so that it ends when that object is destroyed.
    /// </summary>
    public static Tween To(Func<Vec3> getter, Action<Vec3> setter, Vec3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return TweenSystem.Current.Add(new Tween(getter, setter, to, duration));
    }
}
