using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.UI;

namespace Sparrowcap.Platform.Tests.UI;

/// <summary>A headless engine with a canvas on a screen of the given size.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        Engine = new EngineRuntime(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        Engine.Scenes.Register("Ui", _ => { });
        Scene = Engine.Scenes.LoadNow("Ui");
        Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
        Engine.Step();
    }

    public EngineRuntime Engine { get; }

    public Scene Scene { get; }

    public Canvas Canvas { get; }

    /// <summary>A child rectangle pinned by its lower-left corner at a canvas position.</summary>
    public RectTransform Rect(string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        var obj = (parent ?? Canvas.SceneObject).CreateChild(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return rect;
    }

    public T Add<T>(string name, float x, float y, float width, float height, SceneObject? parent = null) where T : Component, new() =>
        Rect(name, x, y, width, height, parent).SceneObject.AddComponent<T>();

    /// <summary>Puts finger 0 down at a canvas position and runs a frame.</summary>
    public void Down(float x, float y) => Finger(x, y);

    public void MoveTo(float x, float y) => Finger(x, y);

    public void Up()
    {
        Engine.Input.ReleaseFinger(0);
        Engine.Step();
    }

    public void Tap(float x, float y)
    {
        Down(x, y);
        Up();
    }

    private void Finger(float x, float y)
    {
        Engine.Input.SetFinger(0, new Vector2(x, y) * Canvas.ScaleFactor);
        Engine.Step();
    }
}
