using System;
using System.IO;
using Engine;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Desktop.Hosting;

/// <summary>
/// The desktop window: advances the engine once per displayed frame and draws the active camera's
/// view. With --screenshot it steps the game at a steady 60 frames per second of game time, writes
/// the frame at the requested time as a PNG and exits.
/// </summary>
internal sealed class WindowHost : Microsoft.Xna.Framework.Game
{
    private const double ScreenshotFrameTime = 1.0 / 60.0;

    private readonly GraphicsDeviceManager _graphics;
    private readonly Options _options;
    private KeyboardState _previousKeys;

    public WindowHost(Options options)
    {
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
            IsFullScreen = options.Fullscreen,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "TAMI";
    }

    /// <summary>Set when the game should end with a failure status.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += (_, _) => ReportScreenSize();
        Activated += (_, _) => Application.NotifyFocus(true);
        Deactivated += (_, _) => Application.NotifyFocus(false);
        ReportScreenSize();
    }

    protected override void Update(GameTime gameTime)
    {
        KeyboardState keys = Keyboard.GetState();
        if (keys.IsKeyDown(Keys.F11) && !_previousKeys.IsKeyDown(Keys.F11))
        {
            _graphics.IsFullScreen = !_graphics.IsFullScreen;
            _graphics.ApplyChanges();
            ReportScreenSize();
        }
        _previousKeys = keys;

        double dt = _options.Screenshot is not null ? ScreenshotFrameTime : gameTime.ElapsedGameTime.TotalSeconds;
        Runtime.Tick(dt);
        if (Application.IsQuitRequested || (_options.Seconds is double s && Time.FrameTimeAsDouble >= s))
        {
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_options.Screenshot is string file && Time.FrameTimeAsDouble + 1e-9 >= _options.ScreenshotAt)
        {
            WriteScreenshot(file);
            Exit();
            return;
        }
        DrawFrame();
        base.Draw(gameTime);
    }

    private void DrawFrame()
    {
        Camera? camera = Camera.Main;
        Engine.Color bg = camera?.backgroundColor ?? Engine.Color.Black;
        if (camera is null || camera.clearFlags == CameraClearFlags.SolidColor)
        {
            GraphicsDevice.Clear(new XnaColor(bg.R, bg.G, bg.B, bg.A));
        }
    }

    private void WriteScreenshot(string file)
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        using var target = new RenderTarget2D(GraphicsDevice, w, h);
        GraphicsDevice.SetRenderTarget(target);
        DrawFrame();
        GraphicsDevice.SetRenderTarget(null);
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir is not null)
            {
                Directory.CreateDirectory(dir);
            }
            using FileStream stream = File.Create(file);
            target.SaveAsPng(stream, w, h);
            Console.WriteLine($"Wrote {file} ({w}x{h}) at {Time.FrameTimeAsDouble:0.###} s");
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"tami: could not write screenshot '{file}': {e.Message}");
            ExitCode = 1;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"tami: could not write screenshot '{file}': {e.Message}");
            ExitCode = 1;
        }
    }

    private void ReportScreenSize()
    {
        Camera.ScreenSize = new System.Numerics.Vector2(
            GraphicsDevice.PresentationParameters.BackBufferWidth,
            GraphicsDevice.PresentationParameters.BackBufferHeight);
    }
}
