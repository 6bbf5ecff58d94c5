using System.Numerics;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
using Norvale.Engine.UI;

namespace Norvale.Engine.Tests.UI;

/// <summary>
/// A fresh engine with one canvas at the reference size, an input driver that reaches the UI
/// the way the window does (through the input snapshot), and small builders of UI nodes.
/// </summary>
public abstract class UiFixture : IDisposable
{
    protected UiFixture()
    {
        Host = new HeadlessHost(withDataFolder: false);
        Screen.SetSize(1280, 800);
        Canvas = NewCanvas("Canvas", 0);
        Driver = new InputDriver();
    }

    protected HeadlessHost Host { get; }

    protected InputDriver Driver { get; }

    protected Canvas Canvas { get; }

    public void Dispose() => Host.Dispose();

    protected static Canvas NewCanvas(string name, int order)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>A node under <paramref name="parent"/> with its lower-left corner at <paramref name="position"/> in canvas units.</summary>
    protected static T Add<T>(Node parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Anchor(Vector2.Zero, position, size);
        return node.AddComponent<T>();
    }
}
