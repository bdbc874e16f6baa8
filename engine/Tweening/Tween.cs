using Korvel.Engine.Diagnostics;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Tweening;

/// <summary>
/// A running tween and the handle to it. Settings chain (<c>t.SetEase(Ease.Linear).OnComplete(f)</c>) and
/// apply until the tween's first update, where it reads its start value from the target. A handle stays
/// safe to query after the tween has ended: <see cref="IsActive"/> is then false and nothing else happens.
/// </summary>
public sealed class Tween
{
    private readonly TweenKind kind;
    private readonly Transform? target;
    private Vec3 to;
    private Quat toRotation;
    private readonly TweenPath? path;
    private readonly Func<Vec3>? getter;
    private readonly Action<Vec3>? setter;
    private EngineObject? link;
    private Action? onComplete;
    private Vec3 from;
    private Quat fromRotation;
    private float delayLeft;
    private float elapsed;
    private Ease ease = Ease.OutQuad;
    private bool unscaled;
    private bool snapping;
    private bool started;
    private bool paused;
    private bool active = true;

    internal Tween(TweenKind kind, Transform? target, Vec3 to, float duration)
    {
        this.kind = kind;
        this.target = target;
        Aim(to, duration);
    }

    internal Tween(Transform target, TweenPath path, float duration)
        : this(TweenKind.LocalPath, target, Vec3.Zero, duration) => this.path = path;

    internal Tween(Func<Vec3> getter, Action<Vec3> setter, Vec3 to, float duration)
        : this(TweenKind.Custom, null, to, duration)
    {
        this.getter = getter;
        this.setter = setter;
    }

    /// <summary>Seconds the tween takes, not counting its delay.</summary>
    public float duration { get; private set; }

    /// <summary>Whether the tween system lists it (it leaves the list at the step after it ended).</summary>
    internal bool listed { get; set; }

    /// <summary>The system's walk in which it was restarted; that walk passes it by, as it would a new tween.</summary>
    internal int restartedInWalk { get; set; } = -1;

    /// <summary>Seconds played so far (0 until the delay is over), in the tween's own time base.</summary>
    public float elapsedTime => elapsed;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive() => active;

    /// <summary>True while the tween is active and not paused (also during its delay).</summary>
    public bool IsPlaying() => active && !paused;

    /// <summary>Calls <paramref name="action"/> once when the tween reaches its end (not when it is killed without completing).</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>The easing curve; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Waits this many seconds (in the tween's time base) before starting; the start value is read after the wait.</summary>
    public Tween SetDelay(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        delayLeft = seconds;
        return this;
    }

    /// <summary>True: run on real (unscaled) time, so the tween goes on while the game's time scale is 0. False (default): game time.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        unscaled = unscaledTime;
        return this;
    }

    /// <summary>True: round every value to whole units (off by default).</summary>
    public Tween SetSnapping(bool value)
    {
        snapping = value;
        return this;
    }

    /// <summary>Ends the tween quietly, without callback, once <paramref name="owner"/> is destroyed; for <see cref="Tweens.To"/> tweens.</summary>
    public Tween SetLink(EngineObject? owner)
    {
        link = owner;
        return this;
    }

    /// <summary>Holds the tween where it is; <see cref="Play"/> resumes it.</summary>
    public Tween Pause()
    {
        paused = true;
        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        paused = false;
        return this;
    }

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end value and fires its
    /// completion callback. Nothing for a tween that has already ended; safe inside any tween's callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!active)
        {
            return;
        }

        if (!complete)
        {
            active = false;
            return;
        }

        // A destroyed target ends quietly here too, as it would at the next update.
        if (TargetGone())
        {
            active = false;
            return;
        }

        started = true;
        if (Apply(1f))
        {
            Finish();
        }
    }

    /// <summary>Jumps to the end value and fires the completion callback; the same as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    /// <summary>
    /// Plays the tween again from the start, towards the same end, as if it were made anew: the settings
    /// go back to their defaults and the start value is read at its next update. For an owner that keeps
    /// its handle and plays the same motion again and again, without making a tween each time.
    /// </summary>
    public Tween Restart() => TweenSystem.Current.Restart(this, to, duration);

    /// <summary>True when a restart with these would be this tween's own motion: the same kind on the same target.</summary>
    internal bool CanRestartAs(TweenKind otherKind, Transform? otherTarget) =>
        kind == otherKind && ReferenceEquals(target, otherTarget) && path is null && getter is null;

    /// <summary>Arms the tween from the start towards a new end; the system lists it again if it had left.</summary>
    internal void Rearm(Vec3 newTo, float newDuration)
    {
        Aim(newTo, newDuration);
        link = null;
        onComplete = null;
        from = Vec3.Zero;
        fromRotation = Quat.Identity;
        delayLeft = 0f;
        elapsed = 0f;
        ease = Ease.OutQuad;
        unscaled = false;
        snapping = false;
        started = false;
        paused = false;
        active = true;
    }

    private void Aim(Vec3 newTo, float newDuration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newDuration);
        to = newTo;
        duration = newDuration;
        if (kind is TweenKind.LocalRotate or TweenKind.Rotate)
        {
            toRotation = VecMath.FromEuler(newTo);
        }
    }

    /// <summary>Advances by one frame; false once the tween has ended.</summary>
    internal bool Update(float deltaTime, float unscaledDeltaTime)
    {
        if (!active)
        {
            return false;
        }

        if (TargetGone())
        {
            active = false;
            return false;
        }

        if (paused)
        {
            return true;
        }

        float step = unscaled ? unscaledDeltaTime : deltaTime;
        if (delayLeft > 0f)
        {
            delayLeft -= step;
            if (delayLeft > 0f)
            {
                return true;
            }

            step = -delayLeft;
            delayLeft = 0f;
        }

        if (!started)
        {
            started = true;
            if (!Begin())
            {
                return false;
            }
        }

        elapsed += step;
        float t = duration > 0f ? elapsed / duration : 1f;
        if (!Apply(Easing.Evaluate(ease, t)))
        {
            return false;
        }

        if (t >= 1f)
        {
            Finish();
            return false;
        }

        return true;
    }

    /// <summary>True when this tween drives the given transform.</summary>
    internal bool Targets(Transform transform) => ReferenceEquals(target, transform);

    private bool TargetGone()
    {
        if (target is not null && (!target.Exists() || !target.gameObject.Exists()))
        {
            return true;
        }

        return link is not null && !link.Exists();
    }

    // Reads the start value; false when a custom getter threw and the tween was ended.
    private bool Begin()
    {
        switch (kind)
        {
            case TweenKind.LocalMove:
            case TweenKind.LocalMoveX:
            case TweenKind.LocalMoveY:
            case TweenKind.LocalMoveZ:
                from = target!.localPosition;
                break;
            case TweenKind.Move:
                from = target!.position;
                break;
            case TweenKind.LocalRotate:
                fromRotation = target!.localRotation;
                break;
            case TweenKind.Rotate:
                fromRotation = target!.rotation;
                break;
            case TweenKind.LocalPath:
                path!.SetStart(target!.localPosition);
                break;
            case TweenKind.Custom:
                try
                {
                    from = getter!();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, link);
                    active = false;
                    return false;
                }

                break;
        }

        return true;
    }

    // Writes the value at eased progress e; false when a custom setter threw and the tween was ended.
    private bool Apply(float e)
    {
        switch (kind)
        {
            case TweenKind.LocalMove:
                target!.localPosition = Snap(Lerp(from, to, e));
                break;
            case TweenKind.LocalMoveX:
            {
                Vec3 p = target!.localPosition;
                p.X = Snap(Lerp(from.X, to.X, e));
                target.localPosition = p;
                break;
            }

            case TweenKind.LocalMoveY:
            {
                Vec3 p = target!.localPosition;
                p.Y = Snap(Lerp(from.Y, to.Y, e));
                target.localPosition = p;
                break;
            }

            case TweenKind.LocalMoveZ:
            {
                Vec3 p = target!.localPosition;
                p.Z = Snap(Lerp(from.Z, to.Z, e));
                target.localPosition = p;
                break;
            }

            case TweenKind.Move:
                target!.position = Snap(Lerp(from, to, e));
                break;
            case TweenKind.LocalRotate:
                target!.localRotation = e >= 1f ? toRotation : Quat.Slerp(fromRotation, toRotation, e);
                break;
            case TweenKind.Rotate:
                target!.rotation = e >= 1f ? toRotation : Quat.Slerp(fromRotation, toRotation, e);
                break;
            case TweenKind.LocalPath:
                target!.localPosition = Snap(path!.Evaluate(e));
                break;
            case TweenKind.Custom:
                try
                {
                    setter!(Snap(Lerp(from, to, e)));
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, link);
                    active = false;
                    return false;
                }

                break;
        }

        return true;
    }

    private void Finish()
    {
        active = false;
        Action? callback = onComplete;
        onComplete = null;
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, (EngineObject?)target ?? link);
        }
    }

    // Exact at the end, so a finished tween lands on its value without rounding error.
    private static float Lerp(float a, float b, float t) => t >= 1f ? b : a + (b - a) * t;

    private static Vec3 Lerp(Vec3 a, Vec3 b, float t) => t >= 1f ? b : Vec3.Lerp(a, b, t);

    private float Snap(float v) => snapping ? MathF.Round(v) : v;

    private Vec3 Snap(Vec3 v) => snapping ? new Vec3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
}

internal enum TweenKind
{
    LocalMove,
    LocalMoveX,
    LocalMoveY,
    LocalMoveZ,
    Move,
    LocalRotate,
    Rotate,
    LocalPath,
    Custom,
}
