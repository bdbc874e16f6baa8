namespace Korvel.Engine.Events;

/// <summary>Marks event fields, which a copied component gets fresh, without subscribers.</summary>
public interface IEngineEvent
{
    /// <summary>True when at least one callback is subscribed.</summary>
    bool HasSubscribers { get; }
}

/// <summary>
/// Copy-on-write callback list shared by the event types: subscribing allocates, raising does not,
/// and a callback that subscribes or unsubscribes during a raise takes effect from the next raise.
/// </summary>
public abstract class EventBase<TDelegate> : IEngineEvent
    where TDelegate : Delegate
{
    private static readonly TDelegate[] Empty = [];

    /// <summary>The current callbacks, in subscription order; replaced, never mutated.</summary>
    protected TDelegate[] callbacks = Empty;

    /// <inheritdoc />
    public bool HasSubscribers => callbacks.Length > 0;

    /// <summary>Number of subscribed callbacks.</summary>
    public int SubscriberCount => callbacks.Length;

    /// <summary>Adds a callback at the end; the same callback may be added twice.</summary>
    public void Subscribe(TDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var next = new TDelegate[callbacks.Length + 1];
        Array.Copy(callbacks, next, callbacks.Length);
        next[^1] = callback;
        callbacks = next;
    }

    /// <summary>Removes the last subscription equal to the callback; nothing when it is absent.</summary>
    public void Unsubscribe(TDelegate callback)
    {
        for (int i = callbacks.Length - 1; i >= 0; i--)
        {
            if (callbacks[i].Equals(callback))
            {
                if (callbacks.Length == 1)
                {
                    callbacks = Empty;
                    return;
                }

                var next = new TDelegate[callbacks.Length - 1];
                Array.Copy(callbacks, 0, next, 0, i);
                Array.Copy(callbacks, i + 1, next, i, callbacks.Length - i - 1);
                callbacks = next;
                return;
            }
        }
    }

    /// <summary>Removes every callback.</summary>
    public void Clear() => callbacks = Empty;
}

/// <summary>An event without arguments.</summary>
public sealed class Event : EventBase<Action>
{
    /// <summary>Calls every callback in subscription order.</summary>
    public void Raise()
    {
        var list = callbacks;
        for (int i = 0; i < list.Length; i++)
        {
            list[i]();
        }
    }
}

/// <summary>An event with one argument.</summary>
public sealed class Event<T> : EventBase<Action<T>>
{
    /// <summary>Calls every callback in subscription order.</summary>
    public void Raise(T arg)
    {
        var list = callbacks;
        for (int i = 0; i < list.Length; i++)
        {
            list[i](arg);
        }
    }
}

/// <summary>An event with two arguments.</summary>
public sealed class Event<T1, T2> : EventBase<Action<T1, T2>>
{
    /// <summary>Calls every callback in subscription order.</summary>
    public void Raise(T1 arg1, T2 arg2)
    {
        var list = callbacks;
        for (int i = 0; i < list.Length; i++)
        {
            list[i](arg1, arg2);
        }
    }
}

/// <summary>An event with three arguments.</summary>
public sealed class Event<T1, T2, T3> : EventBase<Action<T1, T2, T3>>
{
    /// <summary>Calls every callback in subscription order.</summary>
    public void Raise(T1 arg1, T2 arg2, T3 arg3)
    {
        var list = callbacks;
        for (int i = 0; i < list.Length; i++)
        {
            list[i](arg1, arg2, arg3);
        }
    }
}
