/*
 * Static access to the input state of whichever world is current. Nothing is cached here: each
 * member looks the world up again, so reads follow a change of world. Input only reads, while
 * Cursor also writes its settings straight into that state.
 */
using System.Numerics;

namespace Quarry.Engine;

/// <summary>The current world's input, as game code reads it.</summary>
public static class Input
{
    private static InputState State => World.Current.Input;

    public static Vector2 mousePosition => State.mousePosition;

    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;

    public static bool touchSupported => State.touchSupported;

    public static bool mousePresent => State.mousePresent;

    public static int touchCount => State.touchCount;

    /// <summary>
    /// The list is live and refilled at each frame start; copy it to keep touches longer.
    /// </summary>
    public static IReadOnlyList<Touch> touches => State.touches;

    /// <summary>
    /// The index is a position from 0 to touchCount - 1, not a finger id.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool anyKey => State.anyKey;

    public static bool anyKeyDown => State.anyKeyDown;

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>
    /// Unknown names throw ArgumentException. Opposite keys cancel: D and A held together give 1 -
    /// 1 = 0.
    /// </summary>
    public static float GetAxis(string axisName) => State.GetAxis(axisName);

    public static float GetAxisRaw(string axisName) => State.GetAxisRaw(axisName);
}

/// <summary>The cursor's lock state and visibility.</summary>
public static class Cursor
{
    public static CursorLockMode lockState
    {
        get => World.Current.Input.lockState;
        set => World.Current.Input.lockState = value;
    }

    public static bool visible
    {
        get => World.Current.Input.cursorVisible;
        set => World.Current.Input.cursorVisible = value;
    }
}
