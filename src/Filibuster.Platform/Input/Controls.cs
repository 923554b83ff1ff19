using Filibuster.Platform.Core;

namespace Filibuster.Platform.Input;

/// <summary>What a key does to the window itself, whatever the game shows. The game's own actions are the game's table.</summary>
public enum HostAction
{
    Fullscreen,
}

/// <summary>The window's own keys: the host asks <see cref="Pressed"/> each frame.</summary>
public static class Controls
{
    /// <summary>A key, optionally only while another key is held (Alt+Enter).</summary>
    public readonly record struct KeyBinding(HostAction Action, Key Key, Key With = Key.None);

    public static readonly KeyBinding[] Keys =
    [
        new(HostAction.Fullscreen, Key.F11),
        new(HostAction.Fullscreen, Key.Enter, Key.LeftAlt), new(HostAction.Fullscreen, Key.Enter, Key.RightAlt),
    ];

    /// <summary>A key of the action went down this frame (a tap shorter than a frame included).</summary>
    public static bool Pressed(InputState input, HostAction action)
    {
        foreach (var b in Keys)
            if (b.Action == action && input.KeyPressed(b.Key) && ModifierDown(input, b.With)) return true;
        return false;
    }

    /// <summary>A key of the action is held down.</summary>
    public static bool Held(InputState input, HostAction action)
    {
        foreach (var b in Keys)
            if (b.Action == action && input.KeyHeld(b.Key) && ModifierDown(input, b.With)) return true;
        return false;
    }

    // A modifier tapped in the same frame as its key still counts (both went down and up between two frames).
    static bool ModifierDown(InputState input, Key with) => with == Key.None || input.KeyHeld(with) || input.KeyPressed(with);

    public static bool Pressed(HostAction action) => Pressed(Engine.Require().Input, action);
}
