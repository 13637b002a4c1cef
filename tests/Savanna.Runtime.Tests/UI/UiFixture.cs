using System.Numerics;
using Savanna.Runtime.Input;
using Savanna.Runtime.UI;

namespace Savanna.Runtime.Tests.UI;

/// <summary>A headless runtime with a scripted pointer and keyboard, and quick ways to place widgets.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        Runtime.Screen.Resize(width, height);
        Device = new ScriptedInputDevice();
        Runtime.Input.Device = Device;
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public ScriptedInputDevice Device { get; }

    public UiSystem Ui => Runtime.Ui;

    /// <summary>A widget centred at a canvas point (bottom-left origin) with a size, under an optional parent.</summary>
    public T Add<T>(string name, Vector2 centre, Vector2 size, SceneObject? parent = null) where T : Widget, new()
    {
        var obj = Runtime.CreateObject(name, parent);
        var w = obj.Add<T>();
        var anchor = parent is null ? Vector2.Zero : new Vector2(0.5f, 0.5f);
        w.Place(anchor, anchor, centre, size);
        return w;
    }

    public (Button Button, List<string> Clicks) Button(string name, Vector2 centre, Vector2 size, List<string>? clicks = null, SceneObject? parent = null)
    {
        clicks ??= new List<string>();
        var b = Add<Button>(name, centre, size, parent);
        var log = clicks;
        b.OnClick(() => log.Add(name));
        return (b, clicks);
    }

    public void PointAt(Vector2 canvasPoint) => Device.MousePosition = canvasPoint * Ui.Scale;

    /// <summary>Presses the left button at a canvas point for one frame, then releases it at another (the same by default).</summary>
    public void Click(Vector2 at, Vector2? releaseAt = null)
    {
        PointAt(at);
        Device.Hold(MouseButton.Left);
        Host.Step();
        PointAt(releaseAt ?? at);
        Host.Step();
        Device.Release(MouseButton.Left);
        Host.Step();
    }

    /// <summary>A key down for one frame and up the next.</summary>
    public void Tap(KeyCode key)
    {
        Device.Tap(key);
        Host.Step();
        Host.Step();
    }
}
