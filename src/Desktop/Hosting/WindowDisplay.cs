using System;
using Microsoft.Xna.Framework;
using Tami.Engine.Rendering;

namespace Tami.Desktop.Hosting;

/// <summary>
/// The display modes the game asks for, applied to the window. A mode given on the command line
/// holds for the run over the game's first request; pictures taken at a fixed size (a screenshot,
/// recorded frames) keep their window. Without vsync the frames are capped at the display's rate,
/// so they neither tear nor run the processor flat out.
/// </summary>
internal sealed class WindowDisplay : IDisplay
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly Microsoft.Xna.Framework.Game _game;
    private readonly Action _resized;
    private readonly bool _fixedSize;
    private readonly int _refreshRate;
    private bool _keepCommandLineMode;

    public WindowDisplay(GraphicsDeviceManager graphics, Microsoft.Xna.Framework.Game game, Action resized, Options options, int refreshRate)
    {
        _graphics = graphics;
        _game = game;
        _resized = resized;
        _fixedSize = options.Screenshot is not null || options.RecordFrames is not null;
        _keepCommandLineMode = options.DisplayModeGiven;
        _refreshRate = refreshRate > 0 ? refreshRate : 60;
    }

    public bool FullScreen
    {
        get => _graphics.IsFullScreen;
        set
        {
            bool keep = _keepCommandLineMode;
            _keepCommandLineMode = false;
            if (keep || _fixedSize || value == _graphics.IsFullScreen)
            {
                return;
            }
            _graphics.IsFullScreen = value;
            _graphics.ApplyChanges();
            _resized();
        }
    }

    public bool VSync
    {
        get => _graphics.SynchronizeWithVerticalRetrace;
        set
        {
            if (_fixedSize || value == _graphics.SynchronizeWithVerticalRetrace)
            {
                return;
            }
            _graphics.SynchronizeWithVerticalRetrace = value;
            _graphics.ApplyChanges();
            if (!value)
            {
                _game.TargetElapsedTime = TimeSpan.FromSeconds(1.0 / _refreshRate);
                _game.IsFixedTimeStep = true;
            }
        }
    }
}
