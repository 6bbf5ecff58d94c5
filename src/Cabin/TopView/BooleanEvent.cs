using Norvale.Engine;

namespace Norvale.TopView;

/// <summary>A scene-configured listener list whose listeners take one bool.</summary>
public sealed class BooleanEvent
{
    private readonly EventHook<bool> hook = new();

    public int Count => hook.Count;

    public void AddListener(Action<bool> listener) => hook.AddListener(listener);

    public void RemoveListener(Action<bool> listener) => hook.RemoveListener(listener);

    public void Invoke(bool value) => hook.Invoke(value);
}
