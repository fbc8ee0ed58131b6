using System.Numerics;
using Quarry.Engine;
using Raylib_cs;

namespace Quarry.Desktop.Input;

/// <summary>
/// Copies the window's mouse, wheel and keys into the world's input between frames. The mouse position
/// is flipped to the engine's bottom-left origin; the event system turns the mouse into the touch pointer.
/// A key pressed and released again since the last poll is still reported, from raylib's queue of
/// pressed keys, as a press followed by a release, which the world replays over two frames; a click that
/// came and went between two polls is seen the same way through the X server's raw button events.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (KeyboardKey From, KeyCode To)[] Keys = BuildKeys();
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly X11RawButtons? _raw = X11RawButtons.TryOpen();
    private readonly RaylibGamepad _gamepad = new();
    private readonly bool[] _reported = new bool[3];
    private readonly int[] _presses = new int[3];
    private readonly int[] _releases = new int[3];
    private CursorLockMode _appliedLock;
    private bool _appliedVisible = true;

    public void Dispose() => _raw?.Dispose();

    /// <summary>Drops the raw button events that came while the game wasn't polling (minimised), so they make no click later.</summary>
    public void DiscardPending() => _raw?.Drain(_presses, _releases);

    public void Poll(InputState input, int screenHeight)
    {
        ApplyCursor(input);
        var m = Raylib.GetMousePosition();
        input.SetMousePosition(new Vector2(m.X, screenHeight - m.Y));
        PollButtons(input);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(new Vector2(wheel.X, wheel.Y));
        if (input.lockState == CursorLockMode.Locked) input.SetMouseDelta(Raylib.GetMouseDelta() * new Vector2(1f, -1f));
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)pressed;
            var code = Map(key);
            if (code == KeyCode.None || Raylib.IsKeyDown(key)) continue;
            input.SetKey(code, true);
            input.SetKey(code, false);
        }
        var pad = _gamepad.Read(); // the pad's buttons count as the keys they stand for
        for (var i = 0; i < Keys.Length; i++) input.SetKey(Keys[i].To, Raylib.IsKeyDown(Keys[i].From) || pad.Contains(Keys[i].To));
    }

    private void PollButtons(InputState input)
    {
        _raw?.Drain(_presses, _releases);
        var overWindow = _raw is not null && Raylib.IsCursorOnScreen();
        for (var b = 0; b < 3; b++)
        {
            var down = Raylib.IsMouseButtonDown(Buttons[b]);
            if (overWindow && down == _reported[b])
            {
                // The poll sees no change, but the server saw the button go and come back: report both steps.
                if (!down && _presses[b] > 0)
                {
                    input.SetMouseButton(b, true);
                    input.SetMouseButton(b, false);
                }
                else if (down && _releases[b] > 0)
                {
                    input.SetMouseButton(b, false);
                    input.SetMouseButton(b, true);
                }
            }
            input.SetMouseButton(b, down);
            _reported[b] = down;
        }
    }

    /// <summary>Carries the game's cursor wishes to the window: a locked cursor is hidden and held in place.</summary>
    private void ApplyCursor(InputState input)
    {
        if (input.lockState != _appliedLock)
        {
            _appliedLock = input.lockState;
            if (_appliedLock == CursorLockMode.Locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _appliedVisible = _appliedLock != CursorLockMode.Locked;
        }
        var visible = input.cursorVisible && _appliedLock != CursorLockMode.Locked;
        if (visible == _appliedVisible) return;
        _appliedVisible = visible;
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    /// <summary>The engine key a raylib key maps to, or None.</summary>
    public static KeyCode Map(KeyboardKey key)
    {
        foreach (var (from, to) in Keys) if (from == key) return to;
        return KeyCode.None;
    }

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
        };
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }
}
