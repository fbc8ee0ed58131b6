using System.Numerics;
using Quarry.Engine;
using Raylib_cs;

namespace Quarry.Desktop.Input;

/// <summary>
/// The first gamepad, read through raylib each poll. The right stick goes to <see cref="GamepadAim"/>; the
/// rest becomes the keys the game already answers: the left trigger holds the zoom key and the right one the
/// shoot key (as the player bound them), the bottom face button is Return and the right one the back key,
/// Start the options key, and the D-pad or the left stick the arrows that move a screen's selection.
/// </summary>
internal sealed class RaylibGamepad
{
    private const int Pad = 0;

    /// <summary>How far a trigger (from -1 released to 1 full) or the left stick must go to count as pressed.</summary>
    private const float Press = 0.5f;

    private readonly HashSet<KeyCode> _held = new();

    /// <summary>The keys the pad holds this poll (empty without a pad); writes the right stick.</summary>
    public IReadOnlySet<KeyCode> Read()
    {
        _held.Clear();
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            GamepadAim.Stick = Vector2.Zero;
            return _held;
        }
        GamepadAim.Stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
        Hold(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > 0f || Down(GamepadButton.LeftTrigger2), KeyBindings.Get(KeyBindings.Action.Zoom));
        Hold(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > 0f || Down(GamepadButton.RightTrigger2), KeyBindings.Get(KeyBindings.Action.Shoot));
        Hold(Down(GamepadButton.RightFaceDown), KeyCode.Return);
        Hold(Down(GamepadButton.RightFaceRight), KeyBindings.Get(KeyBindings.Action.Back));
        Hold(Down(GamepadButton.MiddleRight), KeyBindings.Get(KeyBindings.Action.Options));
        var lx = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        var ly = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        Hold(Down(GamepadButton.LeftFaceUp) || ly < -Press, KeyCode.UpArrow);
        Hold(Down(GamepadButton.LeftFaceDown) || ly > Press, KeyCode.DownArrow);
        Hold(Down(GamepadButton.LeftFaceLeft) || lx < -Press, KeyCode.LeftArrow);
        Hold(Down(GamepadButton.LeftFaceRight) || lx > Press, KeyCode.RightArrow);
        return _held;
    }

    private static bool Down(GamepadButton button) => Raylib.IsGamepadButtonDown(Pad, button);

    private void Hold(bool down, KeyCode key)
    {
        if (down) _held.Add(key);
    }
}
