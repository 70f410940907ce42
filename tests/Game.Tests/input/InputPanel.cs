/*
 * Builds a client app on headless input, with a canvas, a joystick, two buttons and a bird object,
 * so that tests can touch the match's controls. Press, DragTo, Release and Key change the input
 * and then step one frame, so a test can read the result from the manager, the controls or the
 * knob straight after the call. The bird is not handed to the manager here; a test that wants
 * steering sets it as the player. Disposing the panel disposes the app.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Game.Client;
using Game.Match.Input;
using Gameplay;

namespace Game.Tests.Input;

/// <summary>
/// A headless client with a match's input panel: a joystick (200 x 200 background centred at
/// (300, 200), 50 x 50 knob, so a free radius of 75) and the panel's buttons.
/// </summary>
internal sealed class InputPanel : IDisposable
{
    public static readonly Vector2 StickCentre = new(300, 200);

    public InputPanel()
    {
        // Property initialisers run before the constructor body, so Input already exists here
        // although it is declared further down.
        App = new App(new AppOptions { Input = Input });
        GameClient.Build(App);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();

        var background = UiObject("Background", canvas.Transform, StickCentre, new Vector2(200, 200));
        // The position is relative to the background: (100, 100) is the middle of its 200 x 200
        // area.
        var knob = UiObject("Knob", background.Transform, new Vector2(100, 100), new Vector2(50, 50));
        Joystick = background.AddComponent<MobileInputController>();
        Joystick.Background = background.GetComponent<UIElement>();
        Joystick.Knob = knob.GetComponent<UIElement>();
        Joystick.Offset = 0.5f;

        Manager = new GameObject("Input").AddComponent<InputManager>();
        Manager.MobileInputController = Joystick;
        Manager.FireButton = ButtonAt("Fire", canvas.Transform, new Vector2(1700, 200));
        Manager.UpButton = ButtonAt("Up", canvas.Transform, new Vector2(1500, 400));
        Bird = new GameObject("Bird");
        App.Step();
    }

    public HeadlessInput Input { get; } = new();

    public App App { get; }

    public MobileInputController Joystick { get; }

    public InputManager Manager { get; }

    public GameObject Bird { get; }

    public TouchControls Controls => App.Services.Get<TouchControls>();

    public Vector2 KnobCentre => Joystick.Knob!.GetRect().Center;

    public void Press(Vector2 uiPoint)
    {
        // Tests give points in UI coordinates while the input takes screen coordinates, hence the
        // conversion. The pointer stays down until Release, so a DragTo in between is a drag.
        Input.PointerDown(App.Ui.VirtualToScreen(uiPoint));
        App.Step();
    }

    public void DragTo(Vector2 uiPoint)
    {
        Input.SetPointer(App.Ui.VirtualToScreen(uiPoint));
        App.Step();
    }

    public void Release()
    {
        Input.PointerUp();
        App.Step();
    }

    public void Key(KeyCode key, bool down)
    {
        Input.SetKey(key, down);
        App.Step();
    }

    public void Dispose() => App.Dispose();

    private static GameObject UiObject(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var element = go.AddComponent<UIElement>();
        element.Place(Vector2.Zero, size, position);
        // A pivot in the middle makes the given position the element's centre, which is why
        // StickCentre serves both to place the background and to measure touches from.
        element.Pivot = new Vector2(0.5f, 0.5f);
        go.AddComponent<Image>();
        return go;
    }

    private static Button ButtonAt(string name, Transform parent, Vector2 position) =>
        UiObject(name, parent, position, new Vector2(120, 120)).AddComponent<Button>();
}
