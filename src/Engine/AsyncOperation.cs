namespace Norvale.Engine;

/// <summary>Work the engine finishes later (a scene load, an asset load); a routine may yield it.</summary>
public class AsyncOperation
{
    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised once, when the operation is done; a late subscriber is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                completed += value;
            }
        }

        remove => completed -= value;
    }

    private Action<AsyncOperation>? completed;

    /// <summary>Marks the operation done; for hosts and tests that provide their own operations.</summary>
    public void Complete()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }
}

/// <summary>An asynchronous asset load; <see cref="Asset"/> is set when done, none when nothing matched.</summary>
public sealed class AssetRequest : AsyncOperation
{
    public object? Asset { get; internal set; }
}
