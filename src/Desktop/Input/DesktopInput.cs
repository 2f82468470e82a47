using System;
using System.Collections.Generic;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Tami.Engine.Input;
using EngineInput = Tami.Engine.Input.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Tami.Desktop.Input;

/// <summary>
/// Reads the mouse, touch screen and keyboard once per frame and reports them to the engine: the left
/// mouse button is pointer 0 (its presses and releases from the platform's event stream where it can
/// be watched), each finger a pointer of its own (1000 + its touch id), and the keys the
/// engine knows are mirrored (Escape is the back key).
/// </summary>
internal sealed class DesktopInput
{
    private const int TouchIdBase = 1000;

    private static readonly (Keys Xna, KeyCode Key)[] KeyMap = BuildKeyMap();

    private readonly HashSet<int> _touches = new();

    // Keys that went down since the last poll: a press and release between two frames still counts once.
    private readonly HashSet<Keys> _struck = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _gone = new();
    private readonly List<(bool Down, int X, int Y)> _buttons = new();
    private readonly MouseButtonPointer _button = new();

    // The platform also reports a touch as mouse input; mouse presses this soon after a touch are that echo.
    private const double TouchEchoSeconds = 0.5;

    private double _lastTouch = double.NegativeInfinity;

    /// <summary>Listens to the window's key presses, so that even a press shorter than a frame is seen.</summary>
    public void Attach(GameWindow window) => window.KeyDown += (_, e) => _struck.Add(e.Key);

    public void Poll(bool active, Rectangle window)
    {
        PollKeys(active);
        double now = Environment.TickCount64 / 1000.0;
        if (PollTouch())
        {
            _lastTouch = now;
        }
        bool echo = now - _lastTouch < TouchEchoSeconds;
        PollMouse(active && !echo, window);
    }

    private void PollKeys(bool active)
    {
        KeyboardState keys = Keyboard.GetState();
        foreach ((Keys xna, KeyCode key) in KeyMap)
        {
            EngineInput.SetKey(key, active && (keys.IsKeyDown(xna) || _struck.Contains(xna)));
        }
        _struck.Clear();
    }

    private void PollMouse(bool active, Rectangle window)
    {
        MouseState mouse = Mouse.GetState();
        var position = new System.Numerics.Vector2(mouse.X, mouse.Y);
        if (ButtonEvents.Installed)
        {
            ReportButtonEvents(active, window);
        }
        else
        {
            PollButton(active, window, mouse, position);
        }
        if (_button.IsDown)
        {
            _button.MoveTo(position);
        }
        else
        {
            EngineInput.Hover(position);
        }
    }

    // Every press and release since the last frame, in order, where each happened.
    private void ReportButtonEvents(bool active, Rectangle window)
    {
        ButtonEvents.Drain(_buttons);
        foreach ((bool down, int x, int y) in _buttons)
        {
            var at = new System.Numerics.Vector2(x, y);
            if (down && !_button.IsDown && active && Inside(x, y, window))
            {
                _button.Press(at);
            }
            else if (!down)
            {
                _button.Release(at);
            }
        }
        if (_button.IsDown && !active)
        {
            _button.Release(EngineInput.PointerPosition);
        }
    }

    private void PollButton(bool active, Rectangle window, MouseState mouse, System.Numerics.Vector2 position)
    {
        bool down = active && mouse.LeftButton == ButtonState.Pressed;
        if (down && !_button.IsDown && Inside(mouse.X, mouse.Y, window))
        {
            _button.Press(position);
        }
        else if (!down)
        {
            _button.Release(position);
        }
    }

    private static bool Inside(int x, int y, Rectangle window) => x >= 0 && y >= 0 && x < window.Width && y < window.Height;

    /// <summary>Reports the fingers; true while any is down.</summary>
    private bool PollTouch()
    {
        TouchCollection touches;
        try
        {
            touches = TouchPanel.GetState();
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        _seen.Clear();
        foreach (TouchLocation t in touches)
        {
            int id = TouchIdBase + t.Id;
            var p = new System.Numerics.Vector2(t.Position.X, t.Position.Y);
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    EngineInput.PointerDown(id, p);
                    _touches.Add(id);
                    break;
                case TouchLocationState.Moved when _touches.Contains(id):
                    EngineInput.PointerMove(id, p);
                    break;
                case TouchLocationState.Released when _touches.Remove(id):
                    EngineInput.PointerUp(id, p);
                    break;
            }
            _seen.Add(id);
        }
        // A finger the platform stopped reporting without a release is cancelled.
        _gone.Clear();
        foreach (int id in _touches)
        {
            if (!_seen.Contains(id))
            {
                _gone.Add(id);
            }
        }
        foreach (int id in _gone)
        {
            _touches.Remove(id);
            EngineInput.PointerCancel(id);
        }
        return touches.Count > 0;
    }

    private static (Keys, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(Keys, KeyCode)>
        {
            (Keys.Escape, KeyCode.Escape), (Keys.Enter, KeyCode.Return), (Keys.Space, KeyCode.Space),
            (Keys.Back, KeyCode.Backspace), (Keys.Tab, KeyCode.Tab),
            (Keys.LeftShift, KeyCode.LeftShift), (Keys.RightShift, KeyCode.RightShift),
            (Keys.LeftControl, KeyCode.LeftControl), (Keys.RightControl, KeyCode.RightControl),
            (Keys.LeftAlt, KeyCode.LeftAlt), (Keys.RightAlt, KeyCode.RightAlt),
            (Keys.Up, KeyCode.UpArrow), (Keys.Down, KeyCode.DownArrow), (Keys.Left, KeyCode.LeftArrow), (Keys.Right, KeyCode.RightArrow),
            (Keys.PageUp, KeyCode.PageUp), (Keys.PageDown, KeyCode.PageDown), (Keys.Home, KeyCode.Home), (Keys.End, KeyCode.End),
            (Keys.OemPlus, KeyCode.Plus), (Keys.OemMinus, KeyCode.Minus), (Keys.Delete, KeyCode.Delete),
        };
        for (int i = 0; i < 10; i++)
        {
            map.Add((Keys.D0 + i, KeyCode.Alpha0 + i));
        }
        for (int i = 0; i < 26; i++)
        {
            map.Add((Keys.A + i, KeyCode.A + i));
        }
        for (int i = 0; i < 12; i++)
        {
            map.Add((Keys.F1 + i, KeyCode.F1 + i));
        }
        return map.ToArray();
    }
}
