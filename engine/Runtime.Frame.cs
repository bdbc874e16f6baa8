/*
 * Advances the runtime by one frame and carries out the destruction requested during it. Frame
 * sets the clock, then drives hooks and systems in a fixed order, all reading the same Clock.
 * Behaviours waiting in pendingStarts are started before the fixed steps and again after each one,
 * so those queued from Update onward wait for the next frame. Objects in destroyQueue are
 * destroyed after LateUpdate through DestroyNow, which takes a GameObject's whole subtree with it.
 * Time left over between fixed steps stays in fixedAccumulator for the next frame.
 */
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;

namespace Korvel.Engine;

public sealed partial class Runtime
{
    /// <summary>Cap on fixed steps in one frame, so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>
    /// Runs one frame of the given real length: scene operations, fixed steps, Update, coroutines,
    /// navigation, tweens, animation, LateUpdate, destruction, end-of-frame systems and the
    /// preference flush, in that order.
    /// </summary>
    public void Frame(float deltaTime)
    {
        // NaN needs its own test because every comparison with it is false; zero is accepted and
        // runs a frame without fixed steps.
        if (deltaTime < 0 || float.IsNaN(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime));
        }

        current = this;
        Clock c = Clock;
        c.frameCount++;
        c.unscaledDeltaTime = deltaTime;
        c.unscaledTime += deltaTime;
        // The cap applies before the scale: a 1 s frame with a maximum of 0.1 and a timeScale of
        // 0.5 gives 0.05, while the unscaled clock takes the full second.
        c.deltaTime = Math.Min(deltaTime, c.maximumDeltaTime) * c.timeScale;
        c.time += c.deltaTime;

        Scenes.ProcessPending();
        RunPendingStarts();

        fixedAccumulator += c.deltaTime;
        int steps = 0;
        // With a fixed step of 0.02, a 0.05 frame runs two steps and carries 0.01. The small
        // tolerance lets a sum that rounding left just short of a step still count, and a
        // timeScale of 0 runs none.
        while (fixedAccumulator >= c.fixedDeltaTime - 1e-7 && c.deltaTime > 0)
        {
            fixedAccumulator -= c.fixedDeltaTime;
            // At the default cap, eight steps run; a ninth that is due is skipped and all
            // remaining time dropped, so the backlog does not reach the next frame.
            if (++steps > MaxFixedStepsPerFrame)
            {
                fixedAccumulator = 0;
                break;
            }

            c.inFixedStep = true;
            c.fixedTime += c.fixedDeltaTime;
            try
            {
                var fixedVisitor = default(FixedUpdateVisitor);
                fixedUpdates.Walk(ref fixedVisitor);
                for (int i = 0; i < systems.Count; i++)
                {
                    RunSystem(systems[i], SystemPhase.Fixed, c.fixedDeltaTime, 0);
                }
            }
            finally
            {
                c.inFixedStep = false;
            }

            RunPendingStarts();
        }

        var updateVisitor = default(UpdateVisitor);
        updates.Walk(ref updateVisitor);
        Coroutines.Tick();
        // Each phase has its own loop, so all systems finish navigation before any tween runs. The
        // count is re-read, so a system first created during a phase is still reached in it.
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemPhase.Navigation, c.deltaTime, c.unscaledDeltaTime);
        }

        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemPhase.Tweens, c.deltaTime, c.unscaledDeltaTime);
        }

        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemPhase.Animation, c.deltaTime, c.unscaledDeltaTime);
        }

        var lateVisitor = default(LateUpdateVisitor);
        lateUpdates.Walk(ref lateVisitor);
        ProcessDestroyQueue();
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemPhase.EndOfFrame, 0, 0);
        }

        FlushPrefs();
        Input.EndFrame();
    }

    /// <summary>
    /// Exceptions are caught per call, so one failing system is logged and the others still run
    /// their phase.
    /// </summary>
    private static void RunSystem(IEngineSystem system, SystemPhase phase, float dt, float unscaled)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.Fixed:
                    system.OnFixedStep(dt);
                    break;
                case SystemPhase.Navigation:
                    system.OnNavigation(dt);
                    break;
                case SystemPhase.Tweens:
                    system.OnTweens(dt, unscaled);
                    break;
                case SystemPhase.Animation:
                    system.OnAnimation(dt);
                    break;
                default:
                    system.OnEndOfFrame();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error(system.GetType().Name + " failed: " + e);
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        // Starts may enable more behaviours; the loop re-reads the count.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            Behaviour b = pendingStarts[i];
            // Cleared before the check, so a behaviour disabled before its start can be queued
            // again by Register when it is next enabled.
            b.startQueued = false;
            if (b.enabledState && !b.started && !b.destroyed)
            {
                // Set before the call, so a behaviour that turns itself off and on inside Start is
                // not queued for a second one.
                b.started = true;
                b.CallStart();
            }
        }

        pendingStarts.Clear();
    }

    private void ProcessDestroyQueue()
    {
        // Destruction in OnDestroy may queue more; the loop re-reads the count.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        // A component queued along with its own GameObject may already be gone by its turn, so
        // repeats end here.
        if (obj.destroyed)
        {
            return;
        }

        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                Log.Error("A transform cannot be destroyed on its own; destroy '" + t.gameObject.GetPath() + "' instead.");
                // The transform survives, so its mark is cleared; otherwise QueueDestroy would
                // ignore later requests for it.
                obj.destroyQueued = false;
                break;
            case Component c:
                c.HandleDestroy();
                c.destroyed = true;
                c.gameObject.components.Remove(c);
                c.gameObject.ComponentsChanged();
                break;
        }
    }

    /// <summary>
    /// The order matters: the whole subtree is marked as destroying before any destroy hook runs,
    /// and as destroyed only after all hooks have run, so a hook never finds part of its own tree
    /// already flagged destroyed by this pass.
    /// </summary>
    private void DestroyGameObject(GameObject go)
    {
        go.destroying = true;
        go.UpdateActiveState();
        MarkDestroying(go);
        NotifyDestroy(go);
        go.transform.SetParentDetached();
        MarkDestroyed(go);
    }

    private static void MarkDestroying(GameObject go)
    {
        go.destroying = true;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDestroying(children[i].gameObject);
        }
    }

    /// <summary>
    /// Parents are notified before their children, and an object's components in list order.
    /// </summary>
    private static void NotifyDestroy(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++)
        {
            go.components[i].HandleDestroy();
        }

        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            NotifyDestroy(children[i].gameObject);
        }
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        for (int i = 0; i < go.components.Count; i++)
        {
            go.components[i].destroyed = true;
        }

        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].gameObject);
        }
    }

    private enum SystemPhase
    {
        Fixed,
        Navigation,
        Tweens,
        Animation,
        EndOfFrame,
    }

    private struct UpdateVisitor : IHookVisitor
    {
        public readonly void Visit(Behaviour b) => b.CallUpdate();
    }

    private struct LateUpdateVisitor : IHookVisitor
    {
        public readonly void Visit(Behaviour b) => b.CallLateUpdate();
    }

    private struct FixedUpdateVisitor : IHookVisitor
    {
        public readonly void Visit(Behaviour b) => b.CallFixedUpdate();
    }
}
