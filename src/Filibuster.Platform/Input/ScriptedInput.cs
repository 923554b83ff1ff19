using System.Numerics;
using Filibuster.Platform.Core;

namespace Filibuster.Platform.Input;

/// <summary>
/// Input for tests and tools: calls queue what happens before the next frame's input step,
/// in order, as a player would have done it between two frames.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly List<Action<InputState>> queued = new();
    readonly List<Action<InputState>> applying = new();

    public ScriptedInput PointerDown(Vector2 screen) { queued.Add(s => { s.PointerPosition = screen; s.SetPointer(true); }); return this; }
    public ScriptedInput PointerMove(Vector2 screen) { queued.Add(s => s.PointerPosition = screen); return this; }
    public ScriptedInput PointerUp() { queued.Add(s => s.SetPointer(false)); return this; }
    public ScriptedInput PointerUp(Vector2 screen) { queued.Add(s => { s.PointerPosition = screen; s.SetPointer(false); }); return this; }
    /// <summary>Down and up before the next frame: a quick click or tap.</summary>
    public ScriptedInput Click(Vector2 screen) { queued.Add(s => { s.PointerPosition = screen; s.ClickPointer(); }); return this; }
    public ScriptedInput KeyDown(Key k) { queued.Add(s => s.SetKey(k, true)); return this; }
    public ScriptedInput KeyUp(Key k) { queued.Add(s => s.SetKey(k, false)); return this; }
    public ScriptedInput TapKey(Key k) { queued.Add(s => s.TapKey(k)); return this; }
    public ScriptedInput PadDown(PadButton b) { queued.Add(s => { s.GamepadConnected = true; s.SetPad(b, true); }); return this; }
    public ScriptedInput PadUp(PadButton b) { queued.Add(s => s.SetPad(b, false)); return this; }
    public ScriptedInput TapPad(PadButton b) { queued.Add(s => { s.GamepadConnected = true; s.TapPad(b); }); return this; }
    /// <summary>Characters typed before the next frame; '\b' stands for a backspace.</summary>
    public ScriptedInput Type(string text) { queued.Add(s => { foreach (var c in text) s.AddTyped(c); }); return this; }
    /// <summary>The window gains or loses the desktop's focus.</summary>
    public ScriptedInput Focus(bool focused) { queued.Add(s => s.WindowFocused = focused); return this; }
    public ScriptedInput Stick(Vector2 left) { queued.Add(s => { s.GamepadConnected = true; s.LeftStick = left; }); return this; }
    /// <summary>The pad in a slot (0 or 1) is pressed; it counts as plugged in from then on.</summary>
    public ScriptedInput PadDown(int slot, PadButton b) { queued.Add(s => { var p = s.Pad(slot); p.Connected = true; p.Set(b, true); }); return this; }
    public ScriptedInput PadUp(int slot, PadButton b) { queued.Add(s => s.Pad(slot).Set(b, false)); return this; }
    public ScriptedInput TapPad(int slot, PadButton b) { queued.Add(s => { var p = s.Pad(slot); p.Connected = true; p.Tap(b); }); return this; }
    public ScriptedInput Stick(int slot, Vector2 left) { queued.Add(s => { var p = s.Pad(slot); p.Connected = true; p.LeftStick = left; }); return this; }
    /// <summary>A pad plugged in (idle) or pulled out (everything it held lets go).</summary>
    public ScriptedInput PlugPad(int slot, bool plugged) { queued.Add(s => { var p = s.Pad(slot); if (plugged) p.Connected = true; else p.Disconnect(); }); return this; }

    public void Sample(InputState state, Engine engine)
    {
        if (queued.Count == 0) return;
        applying.Clear();
        applying.AddRange(queued);
        queued.Clear();
        foreach (var a in applying) a(state);
    }
}
