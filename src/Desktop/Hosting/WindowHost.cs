using System;
using System.IO;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tami.Desktop.Input;
using Tami.Desktop.Rendering;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;

namespace Tami.Desktop.Hosting;

/// <summary>
/// The desktop window: reads input, advances the engine once per displayed frame and draws the
/// engine's draw list. The art is rasterised for the window's pixel density at start-up and again when
/// the density changes much. With --screenshot it steps the game at a steady 60 frames per second of
/// game time, writes the frame at the requested time as a PNG and exits.
/// </summary>
internal sealed class WindowHost : Microsoft.Xna.Framework.Game
{
    private const double ScreenshotFrameTime = 1.0 / 60.0;

    // The camera size the art is first rasterised for, before a scene's camera exists.
    private const float ReferenceOrthographicSize = 5f;

    private readonly GraphicsDeviceManager _graphics;
    private readonly Options _options;
    private readonly Tami.Game.Tools.SolutionPlayer? _solver;
    private readonly DesktopInput _input = new();
    private KeyboardState _previousKeys;
    private SpriteAtlasBuilder? _atlas;
    private TextRenderer? _text;
    private DrawListRenderer? _renderer;
    private double _lastAtlasBuild = double.NegativeInfinity;
    private bool _solverReported;
    private FramePacer? _pacer;
    private bool _handCursor;

    public WindowHost(Options options, Tami.Game.Tools.SolutionPlayer? solver = null)
    {
        _options = options;
        _solver = solver;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowSize.Width,
            PreferredBackBufferHeight = options.WindowSize.Height,
            SynchronizeWithVerticalRetrace = true,
            IsFullScreen = options.Fullscreen,
            HardwareModeSwitch = false,
            // 32-bit indices for the draw list.
            GraphicsProfile = GraphicsProfile.HiDef,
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
        _pacer = new FramePacer(Sdl.RefreshRate(Window.Handle));
        ButtonEvents.Install();
    }

    protected override void LoadContent()
    {
        _text = new TextRenderer(GraphicsDevice);
        TextLabel.Measurer = _text.Measure;
        _renderer = new DrawListRenderer(GraphicsDevice, _text);
        _atlas = new SpriteAtlasBuilder(GraphicsDevice, new SkiaSvgRasterizer());
        BuildAtlas(GraphicsDevice.PresentationParameters.BackBufferHeight / (2f * ReferenceOrthographicSize));
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _text?.Dispose();
        _atlas?.Dispose();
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
        _input.Poll(IsActive, Window.ClientBounds);
        CapUnpacedFrames();

        double dt = _options.Screenshot is not null ? ScreenshotFrameTime : gameTime.ElapsedGameTime.TotalSeconds;
        Runtime.Tick(dt);
        ShowPointerCursor();
        if (Application.IsQuitRequested || (_options.Seconds is double s && Time.FrameTimeAsDouble >= s))
        {
            Exit();
        }
        // With a screenshot still to take, a solved level plays on until then, so the picture can show it solved.
        if (_solver is not null && !_solverReported && _solver.Result != Tami.Game.Tools.SolutionPlayer.Outcome.Running)
        {
            _solverReported = true;
            ExitCode = HeadlessHost.Report(_solver);
            if (_options.Screenshot is null || ExitCode != 0)
            {
                Exit();
            }
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        RefreshAtlasForCamera();
        if (_options.Screenshot is string file && Time.FrameTimeAsDouble + 1e-9 >= _options.ScreenshotAt)
        {
            WriteScreenshot(file);
            Exit();
            return;
        }
        DrawFrame();
        base.Draw(gameTime);
    }

    // Without a retrace to wait for, frames would run as fast as the processor allows; MonoGame's
    // fixed step then waits between them, and its steps add up to the real time that passed.
    private void CapUnpacedFrames()
    {
        if (_options.Screenshot is null && _pacer is not null && _pacer.Frame())
        {
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / _pacer.Rate);
            IsFixedTimeStep = true;
            Console.WriteLine($"Frames are not paced by the display: capped at {_pacer.Rate} per second");
        }
    }

    // A hand over anything that answers the pointer, the arrow elsewhere.
    private void ShowPointerCursor()
    {
        GameObject? hit = Tami.Engine.Input.EventSystem.Raycast(Tami.Engine.Input.Input.PointerPosition, out _);
        bool over = hit is not null && Tami.Engine.Input.EventSystem.HasAnyHandler(hit);
        if (over != _handCursor)
        {
            _handCursor = over;
            Mouse.SetCursor(over ? MouseCursor.Hand : MouseCursor.Arrow);
        }
    }

    private void DrawFrame() => _renderer?.Draw(RenderSystem.Current);

    /// <summary>Rasterises the art again when the camera shows it at a rather different size.</summary>
    private void RefreshAtlasForCamera()
    {
        Camera? camera = Camera.Main;
        if (_atlas is null || camera is null || camera.orthographicSize <= 0f)
        {
            return;
        }
        float wanted = GraphicsDevice.PresentationParameters.BackBufferHeight / (2f * camera.orthographicSize);
        float ratio = wanted / _atlas.PixelsPerUnit;
        if ((ratio < 0.9f || ratio > 1.1f) && Time.RealtimeSinceStartup - _lastAtlasBuild > 0.5)
        {
            BuildAtlas(wanted);
        }
    }

    private void BuildAtlas(float pixelsPerUnit)
    {
        _lastAtlasBuild = Time.RealtimeSinceStartup;
        if (SpriteLibrary.ArtFolder is string folder && _atlas is not null)
        {
            _atlas.Build(SpriteLibrary.All, folder, MathF.Max(8f, pixelsPerUnit));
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
        var size = new System.Numerics.Vector2(
            GraphicsDevice.PresentationParameters.BackBufferWidth,
            GraphicsDevice.PresentationParameters.BackBufferHeight);
        // A desktop window has no notches: the safe area is all of it.
        Screen.Report(size);
        Screen.FullScreen = _graphics.IsFullScreen;
    }
}
