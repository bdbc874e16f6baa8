using Korvel.Engine.Events;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// An in-memory value that raises its change events on every write, also of the value it already holds.
/// The first read applies <see cref="defaulValue"/> (raising the events); a first write skips the default.
/// A plain object: a component declares one as a field and a copy of the component copies it.
/// </summary>
[Serializable]
public class Variable<T> : Variable
{
    /// <summary>The value a first read applies when nothing was written before.</summary>
    [SerializeField]
    protected T defaulValue = default!;

    /// <summary>Whether the first-access initialisation has run.</summary>
    [NonSerialized]
    protected bool isInited;

    /// <summary>Raised on every write with the new value.</summary>
    public readonly Event<T> OnValueChanged = new();

    /// <summary>Raised on every write with (new, old), after <see cref="OnValueChanged"/>.</summary>
    public readonly Event<T, T> OnValueChanged_Ev2 = new();

    /// <summary>Raised last on every write with (new, old, new - old); only the int and float variables raise it.</summary>
    public readonly Event<T, T, T> OnValueChanged_Ev3 = new();

    /// <summary>The current value of the in-memory variants; the type's zero value at first.</summary>
    [NonSerialized]
    protected T __value = default!;

    /// <summary>The value before the last write.</summary>
    [NonSerialized]
    protected T __oldValue = default!;

    /// <summary>A variable whose default is the type's zero value.</summary>
    public Variable()
    {
    }

    /// <summary>A variable whose first read gives <paramref name="defaulValue"/>.</summary>
    public Variable(T defaulValue) => this.defaulValue = defaulValue;

    /// <summary>The value. Reading first applies the default once; writing raises every change event, without an equality test.</summary>
    public virtual T value
    {
        get
        {
            CheckInit(true);
            return __value;
        }

        set
        {
            CheckInit(false);
            T old = __value;
            __value = value;
            __oldValue = old;
            SendEvents(value, old);
        }
    }

    /// <summary>The first access only: marks the variable initialised and, for a read, writes the default through <see cref="value"/>.</summary>
    protected virtual void CheckInit(bool isChangeValueToDefault)
    {
        if (isInited)
        {
            return;
        }

        isInited = true;
        if (isChangeValueToDefault)
        {
            value = defaulValue;
        }
    }

    /// <summary>Raises <see cref="OnValueChanged"/>, then <see cref="OnValueChanged_Ev2"/>, each only when it has subscribers.</summary>
    protected virtual void SendEvents(T newValue, T oldValue)
    {
        if (OnValueChanged.HasSubscribers)
        {
            OnValueChanged.Raise(newValue);
        }

        if (OnValueChanged_Ev2.HasSubscribers)
        {
            OnValueChanged_Ev2.Raise(newValue, oldValue);
        }
    }
}
