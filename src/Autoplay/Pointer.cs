using System.Numerics;
using Quarry.Engine;

namespace Quarry.Autoplay;

/// <summary>
/// The bot's one mouse: it writes the position and the left button into the world's input before a frame,
/// exactly as the window host writes what the real mouse did.
/// </summary>
internal sealed class Pointer
{
    private readonly InputState _input;

    public Pointer(InputState input) => _input = input;

    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    public void MoveTo(Vector2 position)
    {
        Position = position;
        _input.SetMousePosition(position);
    }

    public void Down()
    {
        IsDown = true;
        _input.SetMouseButton(0, true);
    }

    public void Up()
    {
        IsDown = false;
        _input.SetMouseButton(0, false);
    }
}
