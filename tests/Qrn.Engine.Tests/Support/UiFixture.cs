using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tests.Support;

/// <summary>An engine with one canvas and helpers to place elements and to press, move and release the pointer.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720, int sortOrder = 0)
    {
        Test = TestEngine.WithWindow(width, height);
        Canvas = Test.Engine.Scenes.DefaultScene.CreateCanvas("Canvas", sortOrder);
    }

    public TestEngine Test { get; }
    public Engine Engine => Test.Engine;
    public Canvas Canvas { get; }
    public GameObject Root => Canvas.GameObject;

    /// <summary>A rect of <paramref name="size"/> with its centre at <paramref name="center"/> (canvas units, y up).</summary>
    public RectTransform Rect(string name, Vector2 center, Vector2 size, GameObject? parent = null) =>
        (parent ?? Root).CreateRect(name, Vector2.Zero, center, size);

    public Button Button(string name, Vector2 center, Vector2 size, List<string>? journal = null, GameObject? parent = null)
    {
        var rect = Rect(name, center, size, parent);
        rect.Add<Image>();
        var button = rect.Add<Button>();
        if (journal is not null)
        {
            button.Pressed.Add(() => journal.Add($"{name}.down"));
            button.Released.Add(() => journal.Add($"{name}.up"));
            button.Clicked.Add(() => journal.Add($"{name}.click"));
        }
        return button;
    }

    /// <summary>Window pixels of a canvas point.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Engine.Ui.CanvasToScreen(canvasPoint);

    public void Press(Vector2 canvasPoint)
    {
        Test.Input.PointerPosition = Screen(canvasPoint);
        Test.Input.IsPointerDown = true;
        Test.Frame();
    }

    public void MoveTo(Vector2 canvasPoint)
    {
        Test.Input.PointerPosition = Screen(canvasPoint);
        Test.Frame();
    }

    public void Release()
    {
        Test.Input.IsPointerDown = false;
        Test.Frame();
    }

    public void Tap(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release();
    }
}
