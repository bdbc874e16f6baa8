using Korvel.Engine.Coroutines;
using Korvel.Engine.Events;

namespace Korvel.Engine.Scenes;

/// <summary>A scene load or unload that completes on a later frame; a coroutine can yield it.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal AsyncOperation(int requestFrame) => this.requestFrame = requestFrame;

    internal int requestFrame { get; }

    /// <summary>True once the operation has completed.</summary>
    public bool isDone { get; private set; }

    /// <summary>0 until done, then 1.</summary>
    public float progress => isDone ? 1f : 0f;

    /// <summary>Raised once when the operation completes.</summary>
    public Event<AsyncOperation> completed { get; } = new();

    /// <inheritdoc />
    public bool keepWaiting => !isDone;

    internal void Complete()
    {
        if (isDone)
        {
            return;
        }

        isDone = true;
        completed.Raise(this);
    }
}
