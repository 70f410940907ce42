using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Backend: the player's input for one client, latched once per frame by <see cref="Update"/>.
/// Screen positions are pixels with the origin at the bottom-left and y up (the camera's screen space).
/// Axes "Horizontal" and "Vertical" are in -1..1; button "Fire" is a named button.
/// "Down"/"Up" queries are true only in the frame the change happened.
/// </summary>
public interface IInput
{
    /// <summary>Called by the engine at the start of each frame, before anything reads the input.</summary>
    void Update();

    float GetAxis(string name);

    bool GetButton(string name);

    bool GetButtonDown(string name);

    bool GetButtonUp(string name);

    bool GetKey(KeyCode key);

    bool GetKeyDown(KeyCode key);

    bool GetKeyUp(KeyCode key);

    /// <summary>The mouse pointer (or the first touch) in screen pixels.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Whether the mouse button (0 left, 1 right, 2 middle) is held.</summary>
    bool GetPointerButton(int button);

    bool GetPointerButtonDown(int button);

    bool GetPointerButtonUp(int button);

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    float ScrollDelta { get; }

    /// <summary>Fingers on a touch screen this frame (empty without one).</summary>
    IReadOnlyList<Touch> Touches { get; }

    /// <summary>True when the player moved the mouse this frame (not when the picture moved under a still pointer).</summary>
    bool PointerMoved { get; }

    /// <summary>Whether the pointer is a mouse (false on a touch screen).</summary>
    bool MousePresent { get; }

    /// <summary>Characters typed this frame.</summary>
    string TextInput { get; }

    /// <summary>The named axes and buttons and their keys (the game may rebind them).</summary>
    InputMap Map { get; }
}
