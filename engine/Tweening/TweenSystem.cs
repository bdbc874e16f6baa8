using Korvel.Engine.Objects;

namespace Korvel.Engine.Tweening;

/// <summary>
/// Runs every tween of a runtime in the frame's tween step (after navigation, before animation).
/// Tweens created during the step, in a completion callback for instance, get their first update
/// in the next frame. Walking allocates nothing.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tween> tweens = new(64);
    private bool walking;
    private int walk;

    /// <summary>The system of the current runtime, created on first use.</summary>
    public static TweenSystem Current => Runtime.Require().GetSystem<TweenSystem>();

    /// <summary>Tweens not yet ended (including any that were killed since the last step).</summary>
    public int count => tweens.Count;

    /// <inheritdoc />
    public void OnTweens(float deltaTime, float unscaledDeltaTime)
    {
        walking = true;
        walk++;
        int n = tweens.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                Tween t = tweens[i];
                if (t.restartedInWalk != walk)
                {
                    t.Update(deltaTime, unscaledDeltaTime);
                }
            }
        }
        finally
        {
            walking = false;
            Compact();
        }
    }

    /// <summary>Kills every tween that drives <paramref name="target"/>; returns how many were active.</summary>
    public int Kill(Transform target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            Tween t = tweens[i];
            if (t.IsActive() && t.Targets(target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Kills every tween, without callbacks.</summary>
    public void KillAll()
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            tweens[i].Kill();
        }

        if (!walking)
        {
            UnlistAll();
        }
    }

    internal Tween Add(Tween tween)
    {
        tweens.Add(tween);
        tween.listed = true;
        return tween;
    }

    /// <summary>Plays a tween again from its start; one still listed keeps its place, so restarting allocates nothing.</summary>
    internal Tween Restart(Tween tween, Vec3 to, float duration)
    {
        tween.Rearm(to, duration);
        if (!tween.listed)
        {
            return Add(tween);
        }

        // Like a tween made during the walk, it starts at the next one.
        tween.restartedInWalk = walking ? walk : -1;
        return tween;
    }

    private void UnlistAll()
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            tweens[i].listed = false;
        }

        tweens.Clear();
    }

    // Keeps the order of the living tweens, so runs repeat exactly.
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            Tween t = tweens[r];
            if (t.IsActive())
            {
                tweens[w++] = t;
            }
            else
            {
                t.listed = false;
            }
        }

        if (w < tweens.Count)
        {
            tweens.RemoveRange(w, tweens.Count - w);
        }
    }
}
