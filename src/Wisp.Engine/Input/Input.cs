/*
 * Forwards each call to the input state of the current runtime and keeps no state of its own.
 */
using Wisp.Engine.Core;

namespace Wisp.Engine.Input;

/// <summary>Short access to the current frame's input for game code.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access because the current runtime can change; a cached state would go on
    /// answering for the previous one.
    /// </summary>
    private static InputState State => Runtime.Current.Input;

    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static Vector2 MousePosition => State.MousePosition;
    public static bool GetMouseButton(int b) => State.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => State.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => State.GetMouseButtonUp(b);
    public static bool GetKey(Key k) => State.GetKey(k);
    public static bool GetKeyDown(Key k) => State.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => State.GetKeyUp(k);
    public static float GetAxis(string name) => State.GetAxis(name);
}
